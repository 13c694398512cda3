/*
 * Answers a share request by building it up in handles and acting only on the last call. NewObject
 * puts a mutable Intent in the handle's State, Call fills it in, CallStatic wraps it in a Chooser,
 * and startActivity on the shared Activity handle passes the wrapped intent to Share. Calls are
 * matched by name, argument count and argument type together, so a near miss ends in Unknown,
 * which logs and returns null instead of throwing.
 */
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Services;

/// <summary>
/// The desktop's stand-in for the bridge to Android classes. It knows the one thing the game
/// asks of it: an ACTION_SEND intent of type "text/plain" started through a chooser. The
/// desktop has no share sheet, so the text goes on the clipboard and a short notice says so.
/// Anything else is answered with nothing and a debug line.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string CopiedNotice = "Link copied";

    private const string ChooserClass = "android.content.Intent#chooser";

    private static readonly BridgeObject Activity = new("android.app.Activity", isClass: false);

    /// <summary>
    /// Accepts any name; an unknown class shows up only when one of its members is asked for.
    /// </summary>
    public BridgeObject GetClass(string className) => new(className, isClass: true);

    /// <summary>
    /// Only an intent gets state, and constructor arguments are ignored.
    /// </summary>
    public BridgeObject NewObject(string className, params object?[] args)
        => new(className, isClass: false, className == AndroidBridge.IntentClass ? new Intent() : null);

    public object? GetStatic(BridgeObject cls, string field)
    {
        return (cls.ClassName, field) switch
        {
            (AndroidBridge.IntentClass, "ACTION_SEND") => AndroidBridge.ActionSend,
            (AndroidBridge.IntentClass, "EXTRA_TEXT") => AndroidBridge.ExtraText,
            (AndroidBridge.PlayerActivityClass, "currentActivity") => Activity,
            _ => Unknown($"static field {cls.ClassName}.{field}"),
        };
    }

    public object? Call(BridgeObject target, string method, params object?[] args)
    {
        // The setters return the same handle so that calls can be chained. A null action or type
        // fails its string pattern and falls through to Unknown, while putExtra accepts a null
        // value.
        if (target.State is Intent intent)
        {
            switch (method)
            {
                case "setAction" when args is [string action]:
                    intent.Action = action;
                    return target;
                case "setType" when args is [string type]:
                    intent.Type = type;
                    return target;
                case "putExtra" when args is [string name, var value]:
                    intent.Extras[name] = value;
                    return target;
            }
        }

        // Compares references, so the target must be the handle GetStatic returned for
        // "currentActivity"; an intent not wrapped by createChooser is not shared.
        if (target == Activity && method == "startActivity" && args is [BridgeObject { State: Chooser chooser }])
        {
            Share(chooser.Target);
            return null;
        }

        return Unknown($"method {target.ClassName}.{method} with {args.Length} arguments");
    }

    public object? CallStatic(BridgeObject cls, string method, params object?[] args)
    {
        if (cls.ClassName == AndroidBridge.IntentClass && method == "createChooser" && args is [BridgeObject { State: Intent target }, string title])
        {
            // The chooser holds the intent itself, not a copy, so changes made before
            // startActivity still count.
            return new BridgeObject(ChooserClass, isClass: false, new Chooser(target, title));
        }

        return Unknown($"static method {cls.ClassName}.{method} with {args.Length} arguments");
    }

    private static void Share(Intent intent)
    {
        // Matches are exact: "text/plain; charset=utf-8" or a non-string extra only logs.
        if (intent.Action == AndroidBridge.ActionSend && intent.Type == "text/plain" && intent.Extras.TryGetValue(AndroidBridge.ExtraText, out var extra) && extra is string text)
        {
            Runtime.Device.CopyToClipboard(text);
            Runtime.Device.ShowNotice(CopiedNotice);
            return;
        }

        Log.Debug($"the desktop cannot share an intent of action {intent.Action ?? "none"} and type {intent.Type ?? "none"}");
    }

    private static object? Unknown(string what)
    {
        Log.Debug($"the desktop bridge has no {what}");
        return null;
    }

    private sealed class Intent
    {
        public string? Action { get; set; }

        public string? Type { get; set; }

        public Dictionary<string, object?> Extras { get; } = new(StringComparer.Ordinal);
    }

    private sealed record Chooser(Intent Target, string Title);
}
