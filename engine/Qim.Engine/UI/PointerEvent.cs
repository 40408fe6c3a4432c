using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// What the event system tells a pointer handler. One record is made per pointer per frame and shared by that
/// frame's calls for the pointer, so a handler may keep it as "the pointer as it was then".
/// Positions are screen pixels, origin top-left, y down; <see cref="PositionYUp"/> is the same point from the bottom-left, y up.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId, PointerButton button, float screenHeight)
    {
        PointerId = pointerId;
        Button = button;
        ScreenHeight = screenHeight;
    }

    /// <summary>0 and up for touches and synthetic pointers, negative for mouse buttons (-1 primary).</summary>
    public int PointerId { get; }

    public PointerButton Button { get; }

    public Vec2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous frame, in pixels.</summary>
    public Vec2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vec2 PressPosition { get; internal set; }

    public Vec2 PositionYUp => new(Position.X, ScreenHeight - Position.Y);

    internal float ScreenHeight { get; }

    /// <summary>
    /// Consecutive clicks of this pointer on the same object, each press within the event system's
    /// double-click window of the previous one: 1 for a single click, 2 for a double click and so on. Set at the press.
    /// </summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time (seconds since the world started) of the current or last press.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The object that took the current press (its pointer-down handler, else its click handler), or null.</summary>
    public Node? PressedObject { get; internal set; }

    /// <summary>The object under the pointer (the hit element's node), or null.</summary>
    public Node? HoveredObject { get; internal set; }

    /// <summary>The element hit at this event, or null.</summary>
    public UiHit? Hit { get; internal set; }

    /// <summary>The object receiving drag events for the current press, or null.</summary>
    public Node? DragObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>
    /// A pointer-down handler may clear this so the press drags at once instead of after the drag threshold
    /// (a slider does, so its value follows the pointer from the first pixel).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    public override string ToString() => $"pointer {PointerId} at {Position} (clicks {ClickCount})";
}
