namespace Qim.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera or a pass draws into and later samples: an RGBA8 colour target with bilinear or
/// point filtering, or a depth-stencil target (24-bit depth, 8-bit stencil), or a colour target with its own
/// depth-stencil buffer. A device makes its object on first use and keeps it in <see cref="DeviceHandle"/>.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(RenderTargetDescriptor descriptor, string name = "")
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"A render target needs a positive size; got {descriptor.Width}x{descriptor.Height}.");
        if (!descriptor.HasColor && !descriptor.HasDepthStencil)
            throw new ArgumentException("A render target needs a colour picture, a depth-stencil buffer or both.", nameof(descriptor));
        Descriptor = descriptor;
        Name = name;
    }

    public RenderTargetDescriptor Descriptor { get; }

    public int Width => Descriptor.Width;

    public int Height => Descriptor.Height;

    public string Name { get; set; }

    /// <summary>The device's object for this target; only the device that set it reads it.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => $"{(Name.Length > 0 ? Name : "target")} {Width}x{Height}";
}
