namespace Qim.Engine.Rendering;

/// <summary>
/// Names a target in command buffers: the camera's colour or depth target, the currently bound one, a temporary
/// target by shader property id (see <see cref="ShaderIds"/>), or a given <see cref="RenderTarget"/>.
/// </summary>
public readonly record struct RenderTargetId(RenderTargetKind Kind, int PropertyId = 0, RenderTarget? Target = null)
{
    public static RenderTargetId None => default;

    public static RenderTargetId CameraColor => new(RenderTargetKind.CameraColor);

    public static RenderTargetId CameraDepth => new(RenderTargetKind.CameraDepth);

    public static RenderTargetId Active => new(RenderTargetKind.Active);

    public static RenderTargetId Temporary(int propertyId) => new(RenderTargetKind.Temporary, propertyId);

    public static RenderTargetId Temporary(string name) => new(RenderTargetKind.Temporary, ShaderIds.Of(name));

    public static implicit operator RenderTargetId(int propertyId) => Temporary(propertyId);

    public static implicit operator RenderTargetId(RenderTarget target) => new(RenderTargetKind.Target, 0, target);

    public override string ToString() => Kind switch
    {
        RenderTargetKind.Temporary => ShaderIds.NameOf(PropertyId),
        RenderTargetKind.Target => Target?.ToString() ?? "target",
        _ => Kind.ToString(),
    };
}
