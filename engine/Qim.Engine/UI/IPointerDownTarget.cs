namespace Qim.Engine.UI;

/// <summary>A component that is told when the pointer goes down over this object (or a child without its own handler).</summary>
public interface IPointerDownTarget
{
    void HandlePointerDown(PointerEvent pointer);
}
