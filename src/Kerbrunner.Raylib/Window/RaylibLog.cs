using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbrunner.Engine;
using Raylib_cs;

namespace Kerbrunner.Raylib;

/// <summary>
/// Sends raylib's own log lines to the game's log: its chatter and warnings as debug lines
/// (shown with --debug), its errors as warnings. A failed start then speaks only through the
/// game's one-line message.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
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
