using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qim.Engine.Desktop;

/// <summary>
/// Catches every mouse button press and release of the window's X11 connection as it is read off the wire, in order
/// and with its position. The window library keeps only each button's state at the end of a frame's event poll, so a
/// press and release that arrive within one poll (a quick tap on a touchpad, a 1 ms click) would be lost.
/// <para>
/// Xlib converts each incoming event with a per-connection routine that a program may replace; this class puts its
/// own in front of the one for the two button events, for the connection of the GL context that is current (the
/// window library's). The hook belongs to that connection, which is process-wide, so the queue is too.
/// </para>
/// </summary>
internal static unsafe partial class X11ButtonEvents
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;

    private static readonly object s_gate = new();
    private static readonly Queue<ButtonEdge> s_edges = new();
    private static nint s_display;
    private static delegate* unmanaged[Cdecl]<nint, XButtonEvent*, nint, int> s_pressConverter;
    private static delegate* unmanaged[Cdecl]<nint, XButtonEvent*, nint, int> s_releaseConverter;

    /// <summary>One press or release: X button number (1 left, 2 middle, 3 right, 4 and up the wheel) and window position.</summary>
    public readonly record struct ButtonEdge(bool Pressed, int Button, int X, int Y);

    /// <summary>
    /// Hooks the connection of the current GL context, once per connection; false when there is none to hook
    /// (no GLX context, another windowing system), and the caller falls back to the per-frame button state.
    /// </summary>
    public static bool TryInstall()
    {
        nint display;
        try { display = glXGetCurrentDisplay(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (display == 0) return false;
        lock (s_gate)
        {
            if (display == s_display) return true;
            s_edges.Clear();
            try
            {
                s_pressConverter = XESetWireToEvent(display, ButtonPress, &OnButtonEvent);
                s_releaseConverter = XESetWireToEvent(display, ButtonRelease, &OnButtonEvent);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
            s_display = display;
            return true;
        }
    }

    /// <summary>Call before the window closes: its connection goes, and a later one may be given the same address.</summary>
    public static void Forget()
    {
        lock (s_gate)
        {
            s_display = 0;
            s_edges.Clear();
        }
    }

    /// <summary>Moves the edges caught since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<ButtonEdge> into)
    {
        lock (s_gate)
            while (s_edges.TryDequeue(out var edge)) into.Add(edge);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnButtonEvent(nint display, XButtonEvent* xevent, nint wire)
    {
        // The wire event's first byte is its type (the top bit marks one sent by another client).
        var type = *(byte*)wire & 0x7F;
        var converter = type == ButtonPress ? s_pressConverter : s_releaseConverter;
        var kept = converter(display, xevent, wire);
        if (kept != 0 && display == s_display && xevent->Button <= 3)
        {
            lock (s_gate) s_edges.Enqueue(new ButtonEdge(type == ButtonPress, (int)xevent->Button, xevent->X, xevent->Y));
        }
        return kept;
    }

    /// <summary>Xlib's XButtonEvent on 64-bit Linux, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XButtonEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public uint State;
        public uint Button;
        public int SameScreen;
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, XButtonEvent*, nint, int> XESetWireToEvent(
        nint display, int eventNumber, delegate* unmanaged[Cdecl]<nint, XButtonEvent*, nint, int> converter);
}
