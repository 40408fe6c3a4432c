namespace Qim.Engine.UI;

/// <summary>A component that is told when the pointer that went down on this object goes up, wherever it is then.</summary>
public interface IPointerUpTarget
{
    void HandlePointerUp(PointerEvent pointer);
}
