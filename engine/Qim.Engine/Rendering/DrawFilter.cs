namespace Qim.Engine.Rendering;

/// <summary>
/// Which of a camera's culled renderers a draw takes and how: a render-queue range, a layer mask, the pass tags
/// drawn (null: the forward passes), an optional material (and pass) that replaces every renderer's own, and the
/// sort order (front to back, or back to front for see-through objects).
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
    public static DrawFilter Opaque => new(0, RenderQueues.OpaqueLast);

    public static DrawFilter Transparent => new(RenderQueues.OpaqueLast + 1, int.MaxValue, BackToFront: true);

    public static DrawFilter All => new(0, int.MaxValue);

    public bool TakesQueue(int queue) => queue >= QueueMin && queue <= QueueMax;

    public bool TakesLayer(int layer) => (LayerMask & (1 << layer)) != 0;

    public bool TakesPass(ShaderPass pass) => Tags is null ? pass.IsForward : Tags.Contains(pass.Tag);
}
