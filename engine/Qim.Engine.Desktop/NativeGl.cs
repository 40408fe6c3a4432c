using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

/// <summary>Raw GL entry points inside the window library's context, for what it does not expose.</summary>
internal static partial class NativeGl
{
    private static GL? s_preloaded;

    /// <summary>
    /// The GL entry points. GLX hands them out without a current context, so they can be made ready while the window
    /// is still opening (<see cref="Preload"/>); the next <see cref="Load"/> then takes that instance.
    /// </summary>
    public static GL Load()
    {
        var gl = Interlocked.Exchange(ref s_preloaded, null);
        return gl ?? GL.GetApi(name => glXGetProcAddressARB(name));
    }

    /// <summary>Prepares the instance the next <see cref="Load"/> returns (loading the API's types takes a few milliseconds).</summary>
    public static void Preload() => Interlocked.CompareExchange(ref s_preloaded, GL.GetApi(name => glXGetProcAddressARB(name)), null);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
