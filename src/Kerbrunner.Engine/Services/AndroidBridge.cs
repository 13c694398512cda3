using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Services;

/// <summary>The names the share sheet is built from, and the bridge the game runs with.</summary>
public static class AndroidBridge
{
    public const string IntentClass = "android.content.Intent";

    /// <summary>The engine's player activity class; its static field "currentActivity" is the running activity.</summary>
    public const string PlayerActivityClass = "kerbrunner.engine.PlayerActivity";

    public const string ActionSend = "android.intent.action.SEND";

    public const string ExtraText = "android.intent.extra.TEXT";

    private static IAndroidBridge? _current;

    static AndroidBridge() => Statics.Register(static () => _current = null);

    /// <summary>The bridge in use; on the desktop, the one that turns a text share into the clipboard.</summary>
    public static IAndroidBridge Current
    {
        get => _current ??= new DesktopAndroidBridge();
        set => _current = value;
    }
}
