namespace Qim.Engine.UI;

/// <summary>A component that is told when a dragged pointer moved (also in the frame the drag starts).</summary>
public interface IDragTarget
{
    void HandleDrag(PointerEvent pointer);
}
