using Qim.Engine.Input;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// The UI of one world: its canvases, their layout, the draw list a device paints each frame and hit tests in
/// draw order. Made on first use together with the world's <see cref="UiEventSystem"/> and <see cref="InputState"/>.
/// The screen it lays out is <see cref="InputState"/>'s screen size.
/// </summary>
public sealed class UiSystem
{
    // Enable serials are unique, so this order is total and an unstable sort keeps it.
    private static readonly Comparer<Canvas> s_rootOrder = Comparer<Canvas>.Create(static (a, b) =>
    {
        var bySortOrder = a.SortOrder.CompareTo(b.SortOrder);
        return bySortOrder != 0 ? bySortOrder : a.EnableSerial.CompareTo(b.EnableSerial);
    });

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _roots = [];
    private int _enableSerial;

    private UiSystem(World world)
    {
        World = world;
        Input = InputState.Of(world);
        Events = new UiEventSystem(world, this);
    }

    public static UiSystem Of(World world) => world.GetOrAddService(static w => new UiSystem(w));

    public World World { get; }

    public InputState Input { get; }

    public UiEventSystem Events { get; }

    /// <summary>Measures text for layout; a drawing device replaces the default with one that matches its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    public Vec2 ScreenSize => Input.ScreenSize;

    public PixelRect ScreenRect => new(0f, 0f, Input.ScreenWidth, Input.ScreenHeight);

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal int AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        return ++_enableSerial;
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>A node's rect in screen pixels: the screen for a root canvas (and for nodes under no canvas), else its layout inside its parent's rect.</summary>
    public PixelRect RectOf(Node node) =>
        OutermostCanvas(node) is { } root ? RectUnder(node.Transform, root.Node, root.ScaleFor(ScreenSize)) : ScreenRect;

    /// <summary>Screen pixels per canvas unit for a node: its outermost canvas's scale, 1 under no canvas.</summary>
    public float ScaleOf(Node node) => OutermostCanvas(node)?.ScaleFor(ScreenSize) ?? 1f;

    private static Canvas? OutermostCanvas(Node node)
    {
        Canvas? root = null;
        for (var t = node.Transform; t is not null; t = t.Parent)
            if (t.Node.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    // Resolved from the canvas down, through the parent chain rather than a list, since every element asks each frame.
    private PixelRect RectUnder(NodeTransform transform, Node canvas, float scale)
    {
        if (transform.Node == canvas) return ScreenRect;
        var parentRect = RectUnder(transform.Parent!, canvas, scale);
        return transform.Node.GetComponent<RectLayout>() is { } layout ? layout.Resolve(parentRect, scale) : parentRect;
    }

    /// <summary>
    /// Lays out every canvas for a screen of <paramref name="width"/> x <paramref name="height"/> pixels (which becomes
    /// the input's screen size, so hits match what is drawn) and returns its drawing.
    /// </summary>
    public UiDrawList BuildDrawList(int width, int height)
    {
        if (width != Input.ScreenWidth || height != Input.ScreenHeight) Input.SetScreenSize(width, height);
        return BuildDrawList();
    }

    /// <summary>The drawing of every canvas at the current screen size.</summary>
    public UiDrawList BuildDrawList()
    {
        var list = new UiDrawList(Input.ScreenWidth, Input.ScreenHeight);
        var context = new UiDrawContext(list, TextMeasurer);
        foreach (var entry in Walk())
        {
            context.Rect = entry.Rect;
            context.Clip = entry.Clip;
            context.Scale = entry.Scale;
            try
            {
                if (entry.After) entry.Element.DrawAfterChildren(context);
                else entry.Element.Draw(context);
            }
            catch (Exception e) { Log.Exception(e); }
        }
        return list;
    }

    /// <summary>The topmost raycast target under a screen point (pixels, top-left origin, y down), or null.</summary>
    public UiHit? HitTest(Vec2 point)
    {
        var entries = Walk();
        for (var i = entries.Count - 1; i >= 0; i--)
            if (IsHit(entries[i], point)) return new UiHit(entries[i].Element, entries[i].Rect);
        return null;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public List<UiHit> HitTestAll(Vec2 point)
    {
        var entries = Walk();
        var hits = new List<UiHit>();
        for (var i = entries.Count - 1; i >= 0; i--)
            if (IsHit(entries[i], point)) hits.Add(new UiHit(entries[i].Element, entries[i].Rect));
        return hits;
    }

    private static bool IsHit(in WalkEntry e, Vec2 point) =>
        !e.After && e.Element.IsRaycastTarget && e.Rect.Contains(point) && e.Clip.Contains(point);

    private readonly record struct WalkEntry(UiElement Element, PixelRect Rect, PixelRect Clip, float Scale, bool After);

    /// <summary>Every enabled element of every root canvas, in draw order, with its rect, clip and scale.</summary>
    private List<WalkEntry> Walk()
    {
        var entries = new List<WalkEntry>();
        var screen = ScreenRect;
        // The walk runs no element code, so one list of roots serves every walk.
        _roots.Clear();
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled && !HasEnabledCanvasAbove(canvas)) _roots.Add(canvas);
        _roots.Sort(s_rootOrder);
        foreach (var canvas in _roots)
            Visit(canvas.Node, screen, canvas.ScaleFor(ScreenSize), screen, entries, isRoot: true);
        _roots.Clear();
        return entries;
    }

    private static bool HasEnabledCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.Node.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private static void Visit(Node node, PixelRect parentRect, float scale, PixelRect clip, List<WalkEntry> entries, bool isRoot)
    {
        if (!node.ActiveSelf) return;
        var rect = !isRoot && node.GetComponent<RectLayout>() is { } layout ? layout.Resolve(parentRect, scale) : parentRect;
        var first = entries.Count;
        var childClip = clip;
        foreach (var component in node.Components)
        {
            if (component is not UiElement { IsActiveAndEnabled: true } element) continue;
            entries.Add(new WalkEntry(element, rect, clip, scale, After: false));
            if (element.ClipsChildren) childClip = childClip.Intersect(rect);
        }
        var last = entries.Count;
        foreach (var child in node.Transform.Children) Visit(child.Node, rect, scale, childClip, entries, isRoot: false);
        for (var i = last - 1; i >= first; i--) entries.Add(entries[i] with { After = true });
    }
}
