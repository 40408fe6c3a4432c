namespace Qim.Engine.Input;

/// <summary>What happened to a pointer in one recorded pointer input.</summary>
public enum PointerInputKind
{
    Down = 0,
    Move = 1,
    Up = 2,
}
