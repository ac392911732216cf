using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Sends raylib's own messages into the game's log instead of stdout. Its warnings are routine on
/// machines without sound or a compositor, so they go in as plain lines; only its errors stand out.
/// </summary>
public static unsafe class RaylibLog
{
    private static ILog? target;

    public static void Install(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = target;
            if (log is null) return;
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) log.Error(message);
            else log.Info(message);
        }
        catch
        {
            // An exception must not cross back into native code.
        }
    }
}
