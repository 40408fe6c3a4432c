using System.Runtime.InteropServices;
using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

/// <summary>Raw GL entry points inside the window library's context, for what it does not expose.</summary>
internal static partial class NativeGl
{
    public static GL Load() => GL.GetApi(name => glXGetProcAddressARB(name));

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
