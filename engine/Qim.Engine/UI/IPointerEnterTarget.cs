namespace Qim.Engine.UI;

/// <summary>A component that is told when the pointer comes over this object or one of its children.</summary>
public interface IPointerEnterTarget
{
    void HandlePointerEnter(PointerEvent pointer);
}
