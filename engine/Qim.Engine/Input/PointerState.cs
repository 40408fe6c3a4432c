using Qim.Engine.Mathematics;

namespace Qim.Engine.Input;

/// <summary>
/// What one pointer is doing this frame. Positions are screen pixels, origin top-left, y down;
/// <see cref="PositionYUp"/> gives the same point measured from the bottom-left corner with y up.
/// </summary>
public sealed class PointerState
{
    private readonly InputState _owner;

    internal PointerState(InputState owner, int id, PointerButton button)
    {
        _owner = owner;
        Id = id;
        Button = button;
    }

    /// <summary>Pointer id: 0 and up for touches and synthetic pointers, negative for mouse buttons (see <see cref="InputState.MousePointerId"/>).</summary>
    public int Id { get; }

    public PointerButton Button { get; }

    public bool IsMouse => Id < 0;

    public Vec2 Position { get; internal set; }

    /// <summary>The position measured from the bottom-left corner of the screen, y up.</summary>
    public Vec2 PositionYUp => _owner.ToYUp(Position);

    /// <summary>Movement since the previous frame, in pixels (y down).</summary>
    public Vec2 Delta { get; internal set; }

    /// <summary>Held down now (at the end of the input recorded for this frame).</summary>
    public bool IsDown { get; internal set; }

    /// <summary>Went down during this frame (it may have been released again in the same frame).</summary>
    public bool PressedThisFrame { get; internal set; }

    /// <summary>Went up during this frame.</summary>
    public bool ReleasedThisFrame { get; internal set; }

    public override string ToString() => $"pointer {Id} at {Position}{(IsDown ? " down" : "")}";
}
