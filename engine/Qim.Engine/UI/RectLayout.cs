using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// Places a node's rectangle inside its parent's. Everything is in the screen's orientation: x right, y down;
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right. The anchors mark a sub-rectangle of the
/// parent; <see cref="SizeDelta"/> is added to its size and <see cref="AnchoredPosition"/> moves the
/// <see cref="Pivot"/> point from the matching point of the anchors, both in canvas units. So equal anchors give a
/// fixed-size box pinned to one point of the parent, and anchors (0, 0) to (1, 1) with a zero size delta fill it.
/// A node under a canvas without a layout takes its parent's rectangle.
/// </summary>
public sealed class RectLayout : Component
{
    public Vec2 AnchorMin = new(0.5f, 0.5f);

    public Vec2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vec2 Pivot = new(0.5f, 0.5f);

    public Vec2 AnchoredPosition;

    public Vec2 SizeDelta = new(100f, 100f);

    /// <summary>The rectangle in screen pixels.</summary>
    public PixelRect Rect => UiSystem.Of(World).RectOf(Node);

    /// <summary>Anchors at the parent's corners, nothing added: the node fills its parent.</summary>
    public RectLayout Fill()
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        AnchoredPosition = Vec2.Zero;
        SizeDelta = Vec2.Zero;
        return this;
    }

    /// <summary>A box of a fixed size whose pivot sits at <paramref name="position"/> from one anchor point of the parent.</summary>
    public RectLayout Pin(Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This layout's rectangle inside a parent rectangle, with <paramref name="scale"/> pixels per canvas unit.</summary>
    public PixelRect Resolve(PixelRect parent, float scale)
    {
        var min = new Vec2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var max = new Vec2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = max - min + SizeDelta * scale;
        var pivotPoint = min + Vec2.Scale(max - min, Pivot) + AnchoredPosition * scale;
        var topLeft = pivotPoint - Vec2.Scale(size, Pivot);
        return new PixelRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
