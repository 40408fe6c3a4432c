namespace Qim.Engine.UI;

/// <summary>A component that is told when the pointer leaves this object and all of its children.</summary>
public interface IPointerExitTarget
{
    void HandlePointerExit(PointerEvent pointer);
}
