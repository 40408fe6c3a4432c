namespace Qim.Engine.UI;

/// <summary>A component that is told when a press on this object has moved past the drag threshold.</summary>
public interface IDragStartTarget
{
    void HandleDragStart(PointerEvent pointer);
}
