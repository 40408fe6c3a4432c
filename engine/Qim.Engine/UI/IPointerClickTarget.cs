namespace Qim.Engine.UI;

/// <summary>A component that is told when a press that began on this object ends over it without having been dragged; see <see cref="PointerEvent.ClickCount"/>.</summary>
public interface IPointerClickTarget
{
    void HandlePointerClick(PointerEvent pointer);
}
