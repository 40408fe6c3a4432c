using System.Text;
using Qim.Engine.Frames;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Input;

/// <summary>
/// The input of one world for the current frame: screen size, pointers, mouse wheel, keys and typed text.
/// <para>
/// Screen coordinates are pixels with the origin at the top-left corner and y growing downwards;
/// <see cref="ToYUp"/> converts to bottom-left, y-up coordinates for code that wants those.
/// </para>
/// <para>
/// Feeding: the desktop layer calls the feeding methods from its <see cref="FramePhase.Input"/> hook, and they count
/// for the frame being run. Called at any other time (a test between frames, a component during a frame) they are
/// queued and count for the next frame. Either way, "this frame" flags describe what arrived for the frame.
/// </para>
/// <para>
/// Pointers: touches and synthetic pointers use ids 0 and up; the mouse's buttons are the pointers
/// <see cref="MousePointerId"/> (-1, primary), -2 (secondary) and -3 (middle), which share the mouse position.
/// The primary mouse pointer exists, pressed or not, once the mouse has a position; other pointers exist from
/// their press until the frame after their release.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>The mouse's primary button as a pointer.</summary>
    public const int MousePointerId = -1;

    private readonly World _world;
    private readonly List<PointerState> _pointers = [];
    private readonly List<PointerInput> _frameEvents = [];
    private readonly List<Action> _pending = [];
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly StringBuilder _typed = new();
    private int _frame = -1;

    public InputState(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        world.AddFrameHook(FramePhase.Input, BeginFrameOnce);
    }

    /// <summary>The world's input, made on first use.</summary>
    public static InputState Of(World world) => world.GetOrAddService(static w => new InputState(w));

    /// <summary>The pointer id of a mouse button.</summary>
    public static int MouseButtonPointerId(PointerButton button) => -1 - (int)button;

    /// <summary>Screen width in pixels (1280 until the window or a test says otherwise).</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; private set; } = 720;

    public Vec2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>Takes effect at once: layout and hit tests read it directly.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>A top-left, y-down screen point as a bottom-left, y-up one (and back: the conversion is its own inverse).</summary>
    public Vec2 ToYUp(Vec2 position) => new(position.X, ScreenHeight - position.Y);

    /// <summary>Pointers that exist this frame, in the order they appeared.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointers;

    /// <summary>Pointer changes of this frame in the order they arrived; consecutive moves of a pointer are merged.</summary>
    public IReadOnlyList<PointerInput> FrameEvents => _frameEvents;

    public PointerState? GetPointer(int id)
    {
        foreach (var p in _pointers)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>Touches and synthetic pointers held down now.</summary>
    public int TouchCount => _pointers.Count(static p => !p.IsMouse && p.IsDown);

    public bool HasMouse { get; private set; }

    public Vec2 MousePosition { get; private set; }

    public bool IsMouseButtonDown(PointerButton button) => GetPointer(MouseButtonPointerId(button))?.IsDown == true;

    public bool MouseButtonPressedThisFrame(PointerButton button) => GetPointer(MouseButtonPointerId(button))?.PressedThisFrame == true;

    public bool MouseButtonReleasedThisFrame(PointerButton button) => GetPointer(MouseButtonPointerId(button))?.ReleasedThisFrame == true;

    /// <summary>Wheel movement of this frame, in notches; y is positive when turned away from the user.</summary>
    public Vec2 WheelDelta { get; private set; }

    /// <summary>Text typed during this frame, in order, for text entry.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsKeyDown(Key key) => _held.Contains(key);

    /// <summary>Keys pressed this frame in the order they were pressed, repeats included.</summary>
    public IReadOnlyList<Key> PressedKeys => _pressed;

    /// <summary>The key went down this frame (key repeats count as presses).</summary>
    public bool KeyPressedThisFrame(Key key) => _pressed.Contains(key);

    public bool KeyReleasedThisFrame(Key key) => _released.Contains(key);

    // ---- feeding ----

    /// <summary>Puts a pointer down at a screen position. A mouse id moves the mouse and presses that button.</summary>
    public void PointerDown(int id, Vec2 position)
    {
        // Checked here, at the caller: queued, a bad id would only fail at the next frame and drop the input queued after it.
        if (id < MouseButtonPointerId(PointerButton.Middle)) throw new ArgumentOutOfRangeException(nameof(id), $"pointer id {id} is no mouse button");
        Submit(() => ApplyDown(id, position));
    }

    /// <summary>Moves a pointer; a pointer that is neither down nor the mouse is ignored.</summary>
    public void PointerMove(int id, Vec2 position) => Submit(() =>
    {
        if (id < 0) ApplyMouseMove(position);
        else if (GetPointer(id) is { IsDown: true } p) Move(p, position);
    });

    /// <summary>Lifts a pointer at a screen position.</summary>
    public void PointerUp(int id, Vec2 position) => Submit(() => ApplyUp(id, position));

    /// <summary>Lifts a pointer where it is.</summary>
    public void PointerUp(int id) => Submit(() =>
    {
        if (GetPointer(id) is { } p) ApplyUp(id, p.Position);
    });

    public void MouseMove(Vec2 position) => Submit(() => ApplyMouseMove(position));

    public void MouseDown(PointerButton button) => Submit(() => ApplyDown(MouseButtonPointerId(button), MousePosition));

    public void MouseUp(PointerButton button) => Submit(() => ApplyUp(MouseButtonPointerId(button), MousePosition));

    public void Scroll(Vec2 notches) => Submit(() => WheelDelta += notches);

    /// <summary>A key press; calling it again while the key is held counts as a repeat press.</summary>
    public void KeyDown(Key key) => Submit(() =>
    {
        _held.Add(key);
        _pressed.Add(key);
    });

    public void KeyUp(Key key) => Submit(() =>
    {
        if (_held.Remove(key)) _released.Add(key);
    });

    /// <summary>Typed text (characters, not keys) for text entry.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Submit(() =>
        {
            _typed.Append(text);
            TypedText = _typed.ToString();
        });
    }

    // ---- frame bookkeeping ----

    private void Submit(Action apply)
    {
        if (_world.Phase == FramePhase.Input)
        {
            BeginFrameOnce();
            apply();
        }
        else _pending.Add(apply);
    }

    private void BeginFrameOnce()
    {
        if (_frame == _world.FrameCount) return;
        _frame = _world.FrameCount;
        // A released touch lives through its release frame, then goes.
        _pointers.RemoveAll(static p => !p.IsDown && p.Id != MousePointerId);
        foreach (var p in _pointers)
        {
            p.Delta = Vec2.Zero;
            p.PressedThisFrame = false;
            p.ReleasedThisFrame = false;
        }
        _frameEvents.Clear();
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        TypedText = "";
        WheelDelta = Vec2.Zero;
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var apply in pending) apply();
    }

    private void ApplyMouseMove(Vec2 position)
    {
        HasMouse = true;
        MousePosition = position;
        if (GetPointer(MousePointerId) is null)
        {
            _pointers.Add(new PointerState(this, MousePointerId, PointerButton.Primary) { Position = position });
            Record(new PointerInput(PointerInputKind.Move, MousePointerId, position, PointerButton.Primary));
        }
        foreach (var p in _pointers)
            if (p.IsMouse) Move(p, position);
    }

    private void ApplyDown(int id, Vec2 position)
    {
        if (id < 0) ApplyMouseMove(position);
        var p = GetPointer(id);
        if (p is null)
        {
            p = new PointerState(this, id, id < 0 ? (PointerButton)(-1 - id) : PointerButton.Primary) { Position = position };
            _pointers.Add(p);
        }
        else Move(p, position);
        p.IsDown = true;
        p.PressedThisFrame = true;
        Record(new PointerInput(PointerInputKind.Down, id, position, p.Button));
    }

    private void ApplyUp(int id, Vec2 position)
    {
        if (GetPointer(id) is not { IsDown: true } p) return;
        if (id < 0) ApplyMouseMove(position);
        else Move(p, position);
        p.IsDown = false;
        p.ReleasedThisFrame = true;
        Record(new PointerInput(PointerInputKind.Up, id, position, p.Button));
    }

    private void Move(PointerState p, Vec2 position)
    {
        if (p.Position.X == position.X && p.Position.Y == position.Y) return;
        p.Delta += position - p.Position;
        p.Position = position;
        Record(new PointerInput(PointerInputKind.Move, p.Id, position, p.Button));
    }

    private void Record(PointerInput input)
    {
        if (input.Kind == PointerInputKind.Move)
        {
            for (var i = _frameEvents.Count - 1; i >= 0; i--)
            {
                var earlier = _frameEvents[i];
                if (earlier.PointerId != input.PointerId) continue;
                if (earlier.Kind == PointerInputKind.Move)
                {
                    _frameEvents[i] = input;
                    return;
                }
                break;
            }
        }
        _frameEvents.Add(input);
    }
}
