using System.Runtime.InteropServices;

namespace Qim.Engine.Desktop;

/// <summary>
/// Moves the window's GLX context from the thread that opened the window to the one that draws: the opening thread
/// takes it off (<see cref="Release"/>), the drawing thread puts it on (<see cref="MakeCurrent"/>). A GL context is
/// current on at most one thread at a time; with X11 and GLX it may change threads this way.
/// </summary>
internal readonly partial struct GlContextHandOver
{
    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly nint _context;

    private GlContextHandOver(nint display, nuint drawable, nint context)
    {
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>Takes the calling thread's current context off it; null when it has none (no GLX context).</summary>
    public static GlContextHandOver? Release()
    {
        var context = glXGetCurrentContext();
        if (context == 0) return null;
        var handOver = new GlContextHandOver(glXGetCurrentDisplay(), glXGetCurrentDrawable(), context);
        return glXMakeCurrent(handOver._display, 0, 0) != 0 ? handOver : null;
    }

    /// <summary>Makes the context current on the calling thread; false when GLX refuses.</summary>
    public bool MakeCurrent() => glXMakeCurrent(_display, _drawable, _context) != 0;

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentContext();

    [LibraryImport("libGL.so.1")]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport("libGL.so.1")]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport("libGL.so.1")]
    private static partial int glXMakeCurrent(nint display, nuint drawable, nint context);
}
