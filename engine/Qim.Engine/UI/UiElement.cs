using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// Base of the components that take part in a canvas: they are visited in draw order (a node's elements in
/// component order, then its children in sibling order, then <see cref="DrawAfterChildren"/> in reverse order),
/// so later siblings and children are drawn above, and hit first.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>This element's rectangle in screen pixels, from its node's layout.</summary>
    public PixelRect Rect => UiSystem.Of(World).RectOf(Node);

    /// <summary>Whether pointer hit tests may stop at this element.</summary>
    public virtual bool IsRaycastTarget => false;

    /// <summary>Adds this element's drawing before its node's children are drawn.</summary>
    protected internal virtual void Draw(UiDrawContext context) { }

    /// <summary>Adds drawing after its node's children (overlays, the end of a clip).</summary>
    protected internal virtual void DrawAfterChildren(UiDrawContext context) { }

    /// <summary>True when this element's node clips its children to its rectangle, for drawing and for hits.</summary>
    protected internal virtual bool ClipsChildren => false;
}
