using System.Runtime.InteropServices;

namespace Qim.Player.Tests;

/// <summary>
/// Synthetic mouse input on the test's X display through the XTEST extension: the X server makes the events as if
/// a real mouse had sent them, so they reach the window through the same connection and event handling as a user's.
/// </summary>
internal sealed partial class XTestInput : IDisposable
{
    private readonly nint _display;

    public XTestInput()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException($"cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
    }

    /// <summary>The top-level window titled <paramref name="title"/> and its top-left corner on the screen, or null.</summary>
    public (nuint Window, int X, int Y)? FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = Marshal.PtrToStructure<nuint>(children + i * nint.Size);
                if (XFetchName(_display, window, out var name) == 0 || name == 0) continue;
                var text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text != title) continue;
                XTranslateCoordinates(_display, window, root, 0, 0, out var x, out var y, out _);
                return (window, x, y);
            }
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>
    /// Press and release of <paramref name="button"/>, <paramref name="holdMilliseconds"/> apart; at 0 both are sent
    /// together and reach the window within one of its frames.
    /// </summary>
    public void Click(int holdMilliseconds, uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        if (holdMilliseconds > 0)
        {
            XSync(_display, 0);
            Thread.Sleep(holdMilliseconds);
        }
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out int count);
    [LibraryImport("libX11.so.6")] private static partial int XFetchName(nint display, nuint window, out nint name);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libX11.so.6")] private static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
