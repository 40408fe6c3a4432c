using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Engine.Tests.UI;

/// <summary>Writes "name:event" for every pointer event but drags, with the click count on clicks and the pointer id when it is not 0.</summary>
internal class PointerRecorder : Component,
    IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget, IPointerClickTarget
{
    public List<string> Into = [];

    public List<PointerEvent> Events { get; } = [];

    protected void Add(string what, PointerEvent e)
    {
        Events.Add(e);
        Into.Add($"{Name}:{what}{(e.PointerId != 0 ? "#" + e.PointerId : "")}");
    }

    public void HandlePointerDown(PointerEvent pointer) => Add("down", pointer);

    public void HandlePointerUp(PointerEvent pointer) => Add("up", pointer);

    public void HandlePointerEnter(PointerEvent pointer) => Add("enter", pointer);

    public void HandlePointerExit(PointerEvent pointer) => Add("exit", pointer);

    public void HandlePointerClick(PointerEvent pointer) => Add("click" + pointer.ClickCount, pointer);
}

/// <summary>A <see cref="PointerRecorder"/> that also takes drags.</summary>
internal sealed class DragRecorder : PointerRecorder, IDragStartTarget, IDragTarget, IDragEndTarget
{
    public void HandleDragStart(PointerEvent pointer) => Add("dragstart", pointer);

    public void HandleDrag(PointerEvent pointer) => Add("drag", pointer);

    public void HandleDragEnd(PointerEvent pointer) => Add("dragend", pointer);
}
