using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// Feeds the world's <see cref="InputState"/> from the window at <see cref="FramePhase.Input"/>: window size, mouse
/// position, buttons and wheel, keys (presses, repeats, releases) and typed characters. Events arrive at the end of
/// the previous frame, when the window library polls them.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (MouseButton Mouse, PointerButton Pointer)[] s_buttons =
        [(MouseButton.Left, PointerButton.Primary), (MouseButton.Right, PointerButton.Secondary), (MouseButton.Middle, PointerButton.Middle)];

    private static readonly Dictionary<KeyboardKey, Key> s_keys = BuildKeyMap();
    private readonly InputState _input;
    private readonly HashSet<KeyboardKey> _held = [];
    // Reused each frame: input is read every frame and needs no fresh buffers to do it.
    private readonly List<KeyboardKey> _heldNow = [];
    private readonly System.Text.StringBuilder _typed = new();
    private Vec2? _lastMouse;

    private DesktopInput(World world)
    {
        _input = InputState.Of(world);
        world.AddFrameHook(FramePhase.Input, Feed);
    }

    public static DesktopInput Attach(World world) => world.GetOrAddService(static w => new DesktopInput(w));

    private void Feed()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != _input.ScreenWidth || height != _input.ScreenHeight)) _input.SetScreenSize(width, height);

        var m = Raylib.GetMousePosition();
        var mouse = new Vec2(m.X, m.Y);
        if (_lastMouse is not { } last || last.X != mouse.X || last.Y != mouse.Y)
        {
            _input.MouseMove(mouse);
            _lastMouse = mouse;
        }
        foreach (var (button, pointer) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(button)) _input.MouseDown(pointer);
            if (Raylib.IsMouseButtonReleased(button)) _input.MouseUp(pointer);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) _input.Scroll(new Vec2(wheel.X, wheel.Y));

        for (var raw = Raylib.GetKeyPressed(); raw != 0; raw = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)raw;
            _held.Add(key);
            if (s_keys.TryGetValue(key, out var mapped)) _input.KeyDown(mapped);
        }
        _heldNow.Clear();
        _heldNow.AddRange(_held);
        foreach (var key in _heldNow)
        {
            if (Raylib.IsKeyPressedRepeat(key) && s_keys.TryGetValue(key, out var repeated)) _input.KeyDown(repeated);
            if (!Raylib.IsKeyReleased(key)) continue;
            _held.Remove(key);
            if (s_keys.TryGetValue(key, out var released)) _input.KeyUp(released);
        }

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) _input.TypeText(_typed.ToString());
    }

    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var i = 0; i < 26; i++) map[(KeyboardKey)('A' + i)] = Key.A + i;
        for (var i = 0; i < 10; i++) map[(KeyboardKey)('0' + i)] = Key.Digit0 + i;
        for (var i = 0; i < 12; i++) map[(KeyboardKey)(290 + i)] = Key.F1 + i;
        // The window library's key codes for the named keys.
        (int Code, Key Key)[] named =
        [
            (32, Key.Space), (256, Key.Escape), (257, Key.Enter), (258, Key.Tab), (259, Key.Backspace), (260, Key.Insert),
            (261, Key.Delete), (262, Key.Right), (263, Key.Left), (264, Key.Down), (265, Key.Up), (266, Key.PageUp),
            (267, Key.PageDown), (268, Key.Home), (269, Key.End), (335, Key.Enter), (340, Key.LeftShift),
            (341, Key.LeftControl), (342, Key.LeftAlt), (344, Key.RightShift), (345, Key.RightControl), (346, Key.RightAlt),
        ];
        foreach (var (code, key) in named) map[(KeyboardKey)code] = key;
        return map;
    }
}
