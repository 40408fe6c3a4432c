namespace Qim.Engine.Rendering;

/// <summary>
/// Which of a camera's culled renderers a draw takes and how: a render-queue range, a layer mask, a rendering-layer
/// mask, the pass tags drawn (null: the forward passes), an optional material (and pass) that replaces every
/// renderer's own, the sort order (front to back, or back to front for see-through objects) and depth and stencil
/// state that replaces the passes' own.
/// With a replacing material, a renderer is drawn once per sub-mesh when one of its own material's passes carries a
/// wanted tag.
/// </summary>
public readonly record struct DrawFilter(
    int QueueMin,
    int QueueMax,
    int LayerMask = -1,
    IReadOnlyList<string>? Tags = null,
    Material? OverrideMaterial = null,
    int OverridePass = 0,
    bool BackToFront = false)
{
    /// <summary>One bit per rendering layer of <see cref="Renderer.RenderingLayerMask"/>; every one by default.</summary>
    public uint RenderingLayerMask { get; init; } = uint.MaxValue;

    public RenderStateBlock State { get; init; } = RenderStateBlock.None;

    public static DrawFilter Opaque => new(0, RenderQueues.OpaqueLast);

    public static DrawFilter Transparent => new(RenderQueues.OpaqueLast + 1, int.MaxValue, BackToFront: true);

    public static DrawFilter All => new(0, int.MaxValue);

    public bool TakesQueue(int queue) => queue >= QueueMin && queue <= QueueMax;

    public bool TakesLayer(int layer) => (LayerMask & (1 << layer)) != 0;

    public bool TakesRenderer(Renderer renderer) => TakesLayer(renderer.Layer) && (RenderingLayerMask & renderer.RenderingLayerMask) != 0;

    public bool TakesPass(ShaderPass pass)
    {
        if (Tags is null) return pass.IsForward;
        foreach (var tag in Tags)
            if (tag == pass.Tag || (pass.IsForward && ShaderPass.IsForwardTagName(tag))) return true;
        return false;
    }
}
