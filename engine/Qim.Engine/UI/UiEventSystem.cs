using Qim.Engine.Frames;
using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// Turns the world's pointer input into UI pointer events, at <see cref="FramePhase.PointerEvents"/> each frame.
/// <para>
/// Each pointer change of the frame is handled in arrival order, several pointers side by side. The element under a
/// pointer is the topmost raycast target (<see cref="UiSystem.HitTest"/>); a handler is the first object from that
/// element's node up its parents with an enabled component implementing the handler interface, and every such
/// component on that object is called.
/// </para>
/// <para>
/// Enter and exit follow the hovered object and its parents (moving onto a child does not exit the parent). The
/// mouse hovers whether pressed or not; touches hover only while down. A press calls pointer-down; its release calls
/// pointer-up on the object that took the press, then click when it is released over that same click target and no
/// drag began. Moving a pressed pointer past <see cref="DragThreshold"/> pixels starts a drag on the first drag
/// handler above the pressed element: drag start, drag on every move, drag end at release.
/// </para>
/// <para>
/// Click counts: a press on the same click target within <see cref="DoubleClickWindow"/> seconds of real time after
/// the press of the previous click by the same pointer counts one more; any other press counts 1, and a press that
/// ends without a click breaks the series.
/// </para>
/// </summary>
public sealed class UiEventSystem
{
    private readonly World _world;
    private readonly UiSystem _ui;
    private readonly Dictionary<int, PointerTrack> _tracks = [];
    private readonly Dictionary<int, ClickSeries> _clicks = [];

    internal UiEventSystem(World world, UiSystem ui)
    {
        _world = world;
        _ui = ui;
        world.AddFrameHook(FramePhase.PointerEvents, Process);
    }

    public static UiEventSystem Of(World world) => UiSystem.Of(world).Events;

    /// <summary>Longest real time, in seconds, between the presses of two clicks that count as consecutive.</summary>
    public double DoubleClickWindow { get; set; } = 0.3;

    /// <summary>Distance in pixels a pressed pointer moves before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control that takes keyboard and text input (a focused text field), or null.</summary>
    public Control? Focused { get; private set; }

    public void Focus(Control? control)
    {
        if (control == Focused) return;
        var old = Focused;
        Focused = control;
        if (old is { IsDestroyed: false }) Safe(() => old.OnFocusChanged(false));
        if (control is not null) Safe(() => control.OnFocusChanged(true));
    }

    /// <summary>Whether the pointer with this id is over a UI element now.</summary>
    public bool IsPointerOverUi(int pointerId) => _tracks.TryGetValue(pointerId, out var t) && t.Hover is not null;

    /// <summary>Whether a UI element is under a screen point.</summary>
    public bool IsPointOverUi(Vec2 point) => _ui.HitTest(point) is not null;

    public UiHit? HitTest(Vec2 point) => _ui.HitTest(point);

    /// <summary>The object a pointer pressed and is still holding, or null.</summary>
    public Node? PressedObject(int pointerId) => _tracks.TryGetValue(pointerId, out var t) && t.Pressed ? t.PressNode : null;

    private void Process()
    {
        var input = _ui.Input;
        var frame = _world.FrameCount;
        foreach (var e in input.FrameEvents)
        {
            var track = Track(e.PointerId, e.Button, e.Position);
            track.Touched = frame;
            track.Position = e.Position;
            var hit = _ui.HitTest(e.Position);
            var data = track.EventFor(frame, input.ScreenHeight);
            switch (e.Kind)
            {
                case PointerInputKind.Down:
                    if (track.Pressed) Release(track, data, hit);
                    if (track.Hovers) UpdateHover(track, data, hit);
                    Press(track, data, hit);
                    break;
                case PointerInputKind.Move:
                    if (track.Hovers) UpdateHover(track, data, hit);
                    Drag(track, data, hit);
                    break;
                case PointerInputKind.Up:
                    if (track.Hovers) UpdateHover(track, data, hit);
                    if (track.Pressed) Release(track, data, hit);
                    if (!track.IsMouse) UpdateHover(track, data, null);
                    break;
            }
        }
        // What is under a still pointer changes when the UI moves; check hovering pointers that had no event.
        // Handlers cannot add or drop tracks, so the table is walked in place rather than copied each frame.
        foreach (var track in _tracks.Values)
        {
            if (track.Touched == frame || !track.Hovers || (!track.IsMouse && !track.Pressed)) continue;
            var data = track.EventFor(frame, input.ScreenHeight);
            UpdateHover(track, data, _ui.HitTest(track.Position));
        }
        foreach (var (id, track) in _tracks)
            if (!track.IsMouse && !track.Pressed) _tracks.Remove(id);
        if (Focused is { IsActiveAndEnabled: false }) Focus(null);
    }

    private PointerTrack Track(int id, PointerButton button, Vec2 position)
    {
        if (!_tracks.TryGetValue(id, out var track))
        {
            track = new PointerTrack(id, button) { Position = position, LastFramePosition = position };
            _tracks[id] = track;
        }
        return track;
    }

    private void Press(PointerTrack track, PointerEvent data, UiHit? hit)
    {
        var node = hit?.Node;
        var downNode = FindUp<IPointerDownTarget>(node);
        var clickNode = FindUp<IPointerClickTarget>(node);
        var now = _world.Time.RealTimeSinceStart;
        var series = _clicks.GetValueOrDefault(track.Id);
        var count = clickNode is not null && series.Target == clickNode && now - series.PressTime <= DoubleClickWindow ? series.Count + 1 : 1;
        _clicks[track.Id] = series with { Target = series.Target == clickNode ? series.Target : null };

        track.Pressed = true;
        track.PressPosition = track.Position;
        track.PressNode = downNode ?? clickNode;
        track.ClickNode = clickNode;
        track.DragNode = FindUp<IDragTarget>(node);
        track.Dragging = false;
        track.ClickEligible = true;
        track.PressTime = now;
        track.ClickCount = count;
        Sync(track, data, hit);
        data.UseDragThreshold = true;

        var focus = FindUpComponent<Control>(node, static c => c.TakesFocus);
        Focus(focus);
        Send<IPointerDownTarget>(downNode, h => h.HandlePointerDown(data));
        track.UseDragThreshold = data.UseDragThreshold;
    }

    private void Drag(PointerTrack track, PointerEvent data, UiHit? hit)
    {
        Sync(track, data, hit);
        if (!track.Pressed || track.DragNode is not { IsDestroyed: false } dragNode) return;
        if (!track.Dragging)
        {
            var moved = (track.Position - track.PressPosition).SqrMagnitude;
            if (track.UseDragThreshold && moved < DragThreshold * DragThreshold) return;
            track.Dragging = true;
            track.ClickEligible = false;
            Sync(track, data, hit);
            Send<IDragStartTarget>(dragNode, h => h.HandleDragStart(data));
        }
        Send<IDragTarget>(dragNode, h => h.HandleDrag(data));
    }

    private void Release(PointerTrack track, PointerEvent data, UiHit? hit)
    {
        Sync(track, data, hit);
        Send<IPointerUpTarget>(track.PressNode, h => h.HandlePointerUp(data));
        var clicked = track.ClickEligible && track.ClickNode is { IsDestroyed: false } && FindUp<IPointerClickTarget>(hit?.Node) == track.ClickNode;
        if (clicked)
        {
            _clicks[track.Id] = new ClickSeries(track.ClickNode, track.PressTime, track.ClickCount);
            Send<IPointerClickTarget>(track.ClickNode, h => h.HandlePointerClick(data));
        }
        else _clicks.Remove(track.Id);
        if (track.Dragging) Send<IDragEndTarget>(track.DragNode, h => h.HandleDragEnd(data));
        track.Pressed = false;
        track.Dragging = false;
        track.PressNode = null;
        track.ClickNode = null;
        track.DragNode = null;
        Sync(track, data, hit);
    }

    private void UpdateHover(PointerTrack track, PointerEvent data, UiHit? hit)
    {
        var newChain = Chain(hit?.Node);
        var oldChain = track.HoverChain;
        track.Hover = hit?.Node;
        track.HoverChain = newChain;
        Sync(track, data, hit);
        foreach (var node in oldChain)
            if (!newChain.Contains(node)) Send<IPointerExitTarget>(node, h => h.HandlePointerExit(data));
        for (var i = newChain.Count - 1; i >= 0; i--)
            if (!oldChain.Contains(newChain[i])) Send<IPointerEnterTarget>(newChain[i], h => h.HandlePointerEnter(data));
    }

    private static List<Node> Chain(Node? node)
    {
        var chain = new List<Node>();
        for (var t = node?.Transform; t is not null; t = t.Parent) chain.Add(t.Node);
        return chain;
    }

    private static void Sync(PointerTrack track, PointerEvent data, UiHit? hit)
    {
        data.Position = track.Position;
        data.Delta = track.Position - track.LastFramePosition;
        data.PressPosition = track.PressPosition;
        data.PressTime = track.PressTime;
        data.ClickCount = track.ClickCount;
        data.PressedObject = track.PressNode;
        data.DragObject = track.DragNode;
        data.IsDragging = track.Dragging;
        data.HoveredObject = track.Hover ?? hit?.Node;
        data.Hit = hit;
    }

    private static Node? FindUp<T>(Node? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is T && c.IsActiveAndEnabled) return t.Node;
        return null;
    }

    private static T? FindUpComponent<T>(Node? start, Func<T, bool> accept) where T : Component
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.Node.Components)
                if (c is T typed && c.IsActiveAndEnabled && accept(typed)) return typed;
        return null;
    }

    private static void Send<T>(Node? node, Action<T> call) where T : class
    {
        if (node is null || node.IsDestroyed) return;
        foreach (var c in node.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled) Safe(() => call(handler));
    }

    private static void Safe(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private readonly record struct ClickSeries(Node? Target, double PressTime, int Count);

    private sealed class PointerTrack(int id, PointerButton button)
    {
        public int Id { get; } = id;
        public PointerButton Button { get; } = button;
        public bool IsMouse => Id < 0;

        /// <summary>Only the primary mouse pointer and touches take part in enter and exit.</summary>
        public bool Hovers => Id >= InputState.MousePointerId;

        public Vec2 Position;
        public Vec2 LastFramePosition;
        public Vec2 PressPosition;
        public double PressTime;
        public int ClickCount;
        public bool Pressed;
        public bool Dragging;
        public bool ClickEligible;
        public bool UseDragThreshold = true;
        public Node? PressNode;
        public Node? ClickNode;
        public Node? DragNode;
        public Node? Hover;
        public List<Node> HoverChain = [];
        public int Touched = -1;

        private PointerEvent? _event;
        private int _eventFrame = -1;

        /// <summary>This frame's event record, made at the pointer's first event of the frame.</summary>
        public PointerEvent EventFor(int frame, float screenHeight)
        {
            if (_event is null || _eventFrame != frame)
            {
                if (_event is not null) LastFramePosition = _event.Position;
                _event = new PointerEvent(Id, Button, screenHeight);
                _eventFrame = frame;
            }
            return _event;
        }
    }
}
