using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Editor;

/// <summary>
/// Where the editor's user points and whether the pointer is held. With a multi-finger source it follows the
/// fingers' centre while one is down, keeps the last such position when none is (the origin before the first touch),
/// and counts as held with exactly one finger down; without one it is the mouse and its primary button.
/// </summary>
public sealed class EditorPointer
{
    private readonly InputState _input;
    private Vec2 _lastFingerPosition;

    internal EditorPointer(InputState input) => _input = input;

    public IMultiFingerInput? Fingers { get; set; }

    /// <summary>Screen position in pixels (top-left origin, y down), z 0.</summary>
    public Vec3 ScreenPosition { get; private set; }

    public bool IsHeld { get; private set; }

    public bool WasHeld { get; private set; }

    public bool Pressed => IsHeld && !WasHeld;

    public bool Released => !IsHeld && WasHeld;

    /// <summary>The ray from <paramref name="camera"/> through the pointer.</summary>
    public Ray3 RayFrom(Camera camera) => camera.ScreenPointToRay(new Vec2(ScreenPosition.X, ScreenPosition.Y));

    internal void Update()
    {
        WasHeld = IsHeld;
        if (Fingers is { } fingers)
        {
            var count = fingers.FingerCount;
            if (count > 0) _lastFingerPosition = fingers.FingerCenter;
            ScreenPosition = new Vec3(_lastFingerPosition.X, _lastFingerPosition.Y, 0f);
            IsHeld = count == 1;
        }
        else
        {
            ScreenPosition = new Vec3(_input.MousePosition.X, _input.MousePosition.Y, 0f);
            IsHeld = _input.IsMouseButtonDown(PointerButton.Primary);
        }
    }
}
