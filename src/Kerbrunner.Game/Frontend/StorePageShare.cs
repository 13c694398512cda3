/*
 * Builds an Android send intent through the bridge, wraps it in a chooser and starts that from the
 * current activity.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;
using Kerbrunner.Game.Config;

namespace Kerbrunner.Game.Frontend;

/// <summary>Offers the game's store page through the system's share sheet ("Share").</summary>
internal static class StorePageShare
{
    public const string ChooserTitle = "Share";

    public static void Offer()
    {
        var bridge = AndroidBridge.Current;
        var intentClass = bridge.GetClass(AndroidBridge.IntentClass);
        var playerClass = bridge.GetClass(AndroidBridge.PlayerActivityClass);
        var intent = bridge.NewObject(AndroidBridge.IntentClass);
        // The action, like the extra's key below, is read from the Intent class's static fields.
        bridge.Call(intent, "setAction", bridge.GetStatic(intentClass, "ACTION_SEND"));
        bridge.Call(intent, "putExtra", bridge.GetStatic(intentClass, "EXTRA_TEXT"), GameSettings.Current.StorePageUrl);
        // Android matches receiving apps by this type, so it must fit the plain text put in above.
        bridge.Call(intent, "setType", "text/plain");
        // Anything but a bridge object becomes null here, and then nothing is started.
        var activity = bridge.GetStatic(playerClass, "currentActivity") as BridgeObject;
        var chooser = bridge.CallStatic(intentClass, "createChooser", intent, ChooserTitle);
        if (activity is null)
        {
            Log.Debug("no running activity to share from");
            return;
        }

        bridge.Call(activity, "startActivity", chooser);
    }
}
