using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Raylib_cs;

namespace Qim.Engine.Desktop;

/// <summary>
/// Feeds the world's <see cref="InputState"/> from the window at <see cref="FramePhase.Input"/>: window size, mouse
/// position, buttons and wheel, keys (presses, repeats, releases) and typed characters. Events arrive at the end of
/// the previous frame, when the window library polls them. Mouse buttons come, where the X11 hook can be set, from
/// <see cref="X11ButtonEvents"/>, every press and release in order at its own position, so a click that begins and
/// ends within one frame counts as a click; elsewhere from the window library's per-frame button state.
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
    private readonly List<X11ButtonEvents.ButtonEdge> _edges = [];
    private readonly bool _edgesHooked;
    private Vec2? _lastMouse;

    private DesktopInput(World world)
    {
        _input = InputState.Of(world);
        _edgesHooked = X11ButtonEvents.TryInstall();
        world.AddFrameHook(FramePhase.Input, Feed);
    }

    public static DesktopInput Attach(World world) => world.GetOrAddService(static w => new DesktopInput(w));

    private void Feed()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (width != _input.ScreenWidth || height != _input.ScreenHeight)) _input.SetScreenSize(width, height);

        if (_edgesHooked) FeedButtonEdges();
        var m = Raylib.GetMousePosition();
        MoveMouse(new Vec2(m.X, m.Y));
        if (!_edgesHooked)
        {
            foreach (var (button, pointer) in s_buttons)
            {
                if (Raylib.IsMouseButtonPressed(button)) _input.MouseDown(pointer);
                if (Raylib.IsMouseButtonReleased(button)) _input.MouseUp(pointer);
            }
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

    private void MoveMouse(Vec2 mouse)
    {
        if (_lastMouse is { } last && last.X == mouse.X && last.Y == mouse.Y) return;
        _input.MouseMove(mouse);
        _lastMouse = mouse;
    }

    // Each edge at the position it happened, so a press and release between two frames lands where it was made.
    private void FeedButtonEdges()
    {
        _edges.Clear();
        X11ButtonEvents.Drain(_edges);
        foreach (var edge in _edges)
        {
            PointerButton pointer = edge.Button switch { 1 => PointerButton.Primary, 2 => PointerButton.Middle, _ => PointerButton.Secondary };
            MoveMouse(new Vec2(edge.X, edge.Y));
            if (edge.Pressed) _input.MouseDown(pointer);
            else _input.MouseUp(pointer);
        }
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
