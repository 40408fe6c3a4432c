namespace Qim.Engine.Rendering;

/// <summary>
/// A stencil test: whether it is on, the read and write masks, and the test of front and back faces apart.
/// <see cref="Default"/> is off, masks 255, compare always, every operation keep.
/// </summary>
public readonly record struct StencilState(bool Enabled, byte ReadMask, byte WriteMask, StencilFace Front, StencilFace Back)
{
    public static StencilState Default => new(false, 0xFF, 0xFF, new StencilFace(), new StencilFace());

    /// <summary>This state, on, with the same test for both face sides.</summary>
    public StencilState BothFaces(CompareFunction compare, StencilOp pass, StencilOp fail, StencilOp depthFail)
    {
        var face = new StencilFace(compare, pass, fail, depthFail);
        return this with { Enabled = true, Front = face, Back = face };
    }
}
