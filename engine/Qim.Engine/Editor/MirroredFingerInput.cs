using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// Two-finger gestures with a mouse: while <see cref="Modifier"/> is held during a press of the primary button, a
/// second finger (pointer <see cref="PointerId"/>) goes down mirrored about the press point, so dragging the mouse away
/// from it pinches out and circling it turns. The finger lifts with the button or the key.
/// </summary>
public sealed class MirroredFingerInput : Component
{
    public Key Modifier = Key.LeftControl;

    public int PointerId = 1;

    private bool _down;
    private Vec2 _pivot;

    public bool IsFingerDown => _down;

    protected internal override void OnFrame()
    {
        var input = InputState.Of(World);
        var mouse = input.MousePosition;
        var held = input.IsMouseButtonDown(PointerButton.Primary) && (input.IsKeyDown(Modifier) || input.IsKeyDown(Pair(Modifier)));
        if (held && !_down)
        {
            _down = true;
            _pivot = mouse;
            input.PointerDown(PointerId, mouse);
        }
        else if (held)
        {
            input.PointerMove(PointerId, _pivot * 2f - mouse);
        }
        else if (_down)
        {
            _down = false;
            input.PointerUp(PointerId, _pivot * 2f - mouse);
        }
    }

    protected internal override void OnDisabled()
    {
        if (!_down) return;
        _down = false;
        InputState.Of(World).PointerUp(PointerId);
    }

    private static Key Pair(Key key) => key switch
    {
        Key.LeftControl => Key.RightControl,
        Key.LeftShift => Key.RightShift,
        Key.LeftAlt => Key.RightAlt,
        _ => key,
    };
}
