using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbrunner.Engine.Hosting;
using Raylib_cs;

namespace Kerbrunner.Raylib.Window;

/// <summary>
/// Sends raylib's own log lines to the game's log: its chatter and warnings as debug lines
/// (shown with --debug), its errors as warnings. A failed start then speaks only through the
/// game's one-line message.
/// </summary>
internal static unsafe class RaylibLog
{
    private const string RendererKey = "> Renderer:";
    private const string VersionKey = "> Version:";

    /// <summary>
    /// What raylib says when its platform did not start: the display answered the game's probe
    /// but was gone by the time GLFW opened its own connection (or the GL context could not be
    /// read). raylib 5.5 goes on to make its GL objects regardless, through null GL pointers.
    /// </summary>
    private static readonly string[] DeadStart = ["GLFW: Failed to initialize", "GLAD: Cannot load OpenGL extensions"];

    private static bool _installed;
    private static bool _listening;

    /// <summary>The GL renderer raylib reported while <see cref="ListenForRenderer"/> was on, or null.</summary>
    public static string? Renderer { get; private set; }

    /// <summary>The GL version raylib reported with it, or null.</summary>
    public static string? GlVersion { get; private set; }

    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Log.DebugEnabled ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// While on, raylib's start-up lines are read (not shown unless debugging) for the name and
    /// version of the GL renderer, which raylib tells only there.
    /// </summary>
    public static void ListenForRenderer(bool on)
    {
        _listening = on;
        if (on)
        {
            Renderer = null;
            GlVersion = null;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(on || Log.DebugEnabled ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (_listening && message.IndexOf(RendererKey, StringComparison.Ordinal) is var at and >= 0)
            {
                Renderer = message[(at + RendererKey.Length)..].Trim();
            }
            else if (_listening && GlVersion is null && message.IndexOf(VersionKey, StringComparison.Ordinal) is var v and >= 0)
            {
                GlVersion = message[(v + VersionKey.Length)..].Trim();
            }

            if (_listening && Array.Exists(DeadStart, m => message.Contains(m, StringComparison.Ordinal)))
            {
                // Returning would crash the game inside raylib (SIGSEGV): the start ends here as
                // it does when there is no display at all (exit code 4), the save left as it was.
                Log.Debug(message);
                Log.Print(LogLevel.Error, RaylibWindow.NoDisplayMessage);
                Environment.Exit(4);
            }

            if (level < (int)TraceLogLevel.Warning && !Log.DebugEnabled)
            {
                return;
            }

            if (level >= (int)TraceLogLevel.Error)
            {
                Log.Warn(message);
            }
            else
            {
                Log.Debug(message);
            }
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a lost log line is the lesser harm.
        }
    }
}
