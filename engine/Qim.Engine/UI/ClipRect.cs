namespace Qim.Engine.UI;

/// <summary>Clips its node's children to the node's rect, both their drawing and the pointer hits on them.</summary>
public sealed class ClipRect : UiElement
{
    protected internal override bool ClipsChildren => true;

    protected internal override void Draw(UiDrawContext context) => context.List.PushClip(context.Rect.Intersect(context.Clip));

    protected internal override void DrawAfterChildren(UiDrawContext context) => context.List.PopClip();
}
