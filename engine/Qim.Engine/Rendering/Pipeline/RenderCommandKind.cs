namespace Qim.Engine.Rendering;

/// <summary>What a <see cref="RenderCommand"/> of a <see cref="CommandBuffer"/> does.</summary>
public enum RenderCommandKind
{
    GetTemporary,
    ReleaseTemporary,
    SetRenderTarget,
    Clear,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalTexture,
    Blit,
    DrawRenderers,
    BeginSample,
    EndSample,
}
