using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>Marks an object the editor may select and move; it also measures what the object shows.</summary>
public sealed class ExposeToEditor : Component
{
    /// <summary>
    /// The box around the world bounds of the renderers on this object and its children, leaving out those on
    /// <paramref name="cullingLayer"/> (the layer of the editor's own helpers); a box of no size at the object's
    /// position when nothing is left.
    /// </summary>
    public Box3 GetBounds(int cullingLayer)
    {
        Box3? box = null;
        foreach (var r in Node.GetComponentsInChildren<Renderer>())
        {
            if (r.Layer == cullingLayer || !r.Enabled) continue;
            var b = r.Bounds;
            if (box is { } sum)
            {
                sum.Encapsulate(b);
                box = sum;
            }
            else
            {
                box = b;
            }
        }
        return box ?? new Box3(Transform.Position, Vec3.Zero);
    }
}
