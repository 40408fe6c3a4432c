using Qim.Engine.Mathematics;

namespace Qim.Engine.Input;

/// <summary>
/// One change of one pointer, as recorded during a frame. <see cref="Position"/> is in screen pixels,
/// origin at the top-left corner, y growing downwards.
/// </summary>
public readonly record struct PointerInput(PointerInputKind Kind, int PointerId, Vec2 Position, PointerButton Button);
