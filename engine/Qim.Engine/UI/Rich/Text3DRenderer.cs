using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// The renderer of a <see cref="Text3D"/> on the same object: its bounds are the text's quads carried into world space,
/// so that what measures renderers (the editor's placement, say) measures the text. The desktop device has no glyph
/// atlas for the 3D scene, so the quads are not drawn.
/// </summary>
public sealed class Text3DRenderer : Renderer
{
    public override Mesh? SourceMesh => null;

    public override Box3 Bounds
    {
        get
        {
            var matrix = Transform.LocalToWorld;
            if (GetComponent<Text3D>() is not { QuadCount: > 0 } text) return new Box3(matrix.MultiplyPoint3x4(Vec3.Zero), Vec3.Zero);
            var min = new Vec3(float.MaxValue, float.MaxValue, float.MaxValue);
            var max = -min;
            foreach (var v in text.Vertices)
            {
                var p = matrix.MultiplyPoint3x4(v);
                min = Vec3.Min(min, p);
                max = Vec3.Max(max, p);
            }
            return Box3.FromMinMax(min, max);
        }
    }
}
