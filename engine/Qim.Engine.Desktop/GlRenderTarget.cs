using Qim.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

/// <summary>
/// A render target on the GPU: an RGBA8 colour texture and, when asked for, a 24-bit depth / 8-bit stencil
/// renderbuffer (either may be left out, not both), with a framebuffer over them. Framebuffers pairing this
/// colour with another target's depth are made on demand and kept with it.
/// </summary>
internal sealed unsafe class GlRenderTarget
{
    private readonly GL _gl;
    private readonly Dictionary<GlRenderTarget, uint> _withDepthOf = new(ReferenceEqualityComparer.Instance);

    public GlRenderTarget(GL gl, RenderTarget target)
    {
        _gl = gl;
        Width = target.Width;
        Height = target.Height;
        var d = target.Descriptor;
        if (!d.HasColor && !d.HasDepthStencil) throw new InvalidOperationException($"render target '{target.Name}' has neither colour nor depth");
        if (d.HasColor) ColorTexture = MakeColorTexture(d);
        if (d.HasDepthStencil)
        {
            DepthStencil = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthStencil);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)Width, (uint)Height);
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        }
        Framebuffer = MakeFramebuffer(DepthStencil, target.Name);
    }

    /// <summary>The colour texture, or 0 for a depth-only target (sampling it reads nothing).</summary>
    public uint ColorTexture { get; }

    public uint DepthStencil { get; }

    public uint Framebuffer { get; }

    public int Width { get; }

    public int Height { get; }

    private uint MakeColorTexture(RenderTargetDescriptor d)
    {
        var gl = _gl;
        var texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        var filter = d.Filter == TextureFilter.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        return texture;
    }

    /// <summary>The framebuffer drawing into this colour with <paramref name="depth"/>'s depth-stencil (this target's own for null or itself).</summary>
    public uint FramebufferWith(GlRenderTarget? depth)
    {
        if (depth is null || ReferenceEquals(depth, this) || depth.DepthStencil == 0) return Framebuffer;
        if (!_withDepthOf.TryGetValue(depth, out var fbo)) _withDepthOf[depth] = fbo = MakeFramebuffer(depth.DepthStencil, "pair");
        return fbo;
    }

    /// <summary>Forgets framebuffers that borrowed <paramref name="depth"/>, which is going away.</summary>
    public void ForgetDepth(GlRenderTarget depth)
    {
        if (_withDepthOf.Remove(depth, out var fbo)) _gl.DeleteFramebuffer(fbo);
    }

    public void Delete()
    {
        foreach (var fbo in _withDepthOf.Values) _gl.DeleteFramebuffer(fbo);
        _withDepthOf.Clear();
        _gl.DeleteFramebuffer(Framebuffer);
        if (ColorTexture != 0) _gl.DeleteTexture(ColorTexture);
        if (DepthStencil != 0) _gl.DeleteRenderbuffer(DepthStencil);
    }

    private uint MakeFramebuffer(uint depthStencil, string name)
    {
        var fbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        if (ColorTexture != 0) _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        else
        {
            _gl.DrawBuffer(DrawBufferMode.None);
            _gl.ReadBuffer(ReadBufferMode.None);
        }
        if (depthStencil != 0)
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, depthStencil);
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"render target '{name}' {Width}x{Height}: framebuffer incomplete ({status})");
        return fbo;
    }
}
