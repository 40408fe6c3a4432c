using System.Runtime.InteropServices;

namespace Qim.Graphics.Tests.Window;

/// <summary>
/// Keeps one connection to the X server open for the whole test run. An X server started without -noreset (as
/// xvfb-run and the test script start Xvfb) resets when its last client leaves, and a window opened during that
/// reset loses its connection; these tests open and close one window after another, so without a standing client
/// every close would risk the next open.
/// </summary>
internal static partial class DisplayHold
{
    private static nint s_display;

    public static void Ensure()
    {
        if (s_display != 0) return;
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "DISPLAY is not set: the window tests need an X display. Run them through ./test.sh, which starts Xvfb, or under xvfb-run.");
        s_display = XOpenDisplay(0);
        Assert.True(s_display != 0, $"cannot connect to the X display {Environment.GetEnvironmentVariable("DISPLAY")}");
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
