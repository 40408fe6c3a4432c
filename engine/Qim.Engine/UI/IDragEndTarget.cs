namespace Qim.Engine.UI;

/// <summary>A component that is told when a dragged pointer went up.</summary>
public interface IDragEndTarget
{
    void HandleDragEnd(PointerEvent pointer);
}
