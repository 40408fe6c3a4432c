using Raylib_cs;
using Silk.NET.OpenGL;
using Texture = Qim.Engine.Rendering.Texture;

namespace Qim.Engine.Desktop;

// Reading back what was drawn: pixels for tests, PNG files for screenshots.
public sealed unsafe partial class GlDevice
{
    public Texture ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var bottomUp = new byte[w * h * 4];
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = bottomUp) _gl.ReadPixels(0, 0, (uint)w, (uint)h, Silk.NET.OpenGL.PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        var result = new Texture(w, h);
        GlTexture.CopyRowsFlipped(bottomUp, result.Pixels, w * 4);
        result.MarkChanged();
        return result;
    }

    /// <summary>Saves what is drawn so far this frame as a PNG file; false when it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        EnterBatch();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(image, full); }
        finally { Raylib.UnloadImage(image); }
    }
}
