using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// Takes the window library's own log lines: errors go to standard error, and a failed start of its windowing layer
/// ends the process with <see cref="DesktopRunner.DisplayDroppedExitCode"/> and a message. The library carries on
/// after that failure and crashes a moment later, so this is the last point where the player can still say why.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    public static void Install()
    {
        // Warnings must reach the callback: the windowing failure is reported as one.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            if (text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
            {
                Console.Error.WriteLine("No display: the X server dropped the window's connection while it opened " +
                                        $"(DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}); try again, or check the X server.");
                Environment.Exit(DesktopRunner.DisplayDroppedExitCode);
            }
            if (level >= (int)TraceLogLevel.Error) Console.Error.WriteLine("window: " + text);
        }
        catch (Exception)
        {
            // Nothing may unwind into the native caller.
        }
    }
}
