using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// Draws one camera: sets it on the device, clears, culls the renderers (layer in the culling mask, bounds inside
/// the view frustum), then draws the opaque queues front to back and the transparent queues back to front.
/// Culling and filtered drawing are separate steps so that effects can draw the culled renderers again with
/// their own filter and material.
/// </summary>
public sealed class CameraRenderer
{
    private readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, int Pass, int Queue, float Distance, int Order);

    private static readonly Comparison<DrawItem> s_frontToBack = (a, b) => Compare(a, b, backToFront: false);
    private static readonly Comparison<DrawItem> s_backToFront = (a, b) => Compare(a, b, backToFront: true);

    // Reused from draw to draw, so a frame's drawing does not allocate its lists anew.
    private readonly List<Renderer> _visible = [];
    private readonly List<DrawItem> _items = [];

    public void Render(Camera camera, IGraphicsDevice device, IReadOnlyList<Renderer> renderers)
    {
        var view = camera.View;
        device.SetCamera(view);
        switch (camera.ClearMode)
        {
            case CameraClearMode.Color:
                device.Clear(ClearFlags.All, camera.BackgroundColor);
                break;
            case CameraClearMode.DepthOnly:
                device.Clear(ClearFlags.Depth | ClearFlags.Stencil, camera.BackgroundColor);
                break;
        }
        _visible.Clear();
        CullInto(camera, renderers, _visible);
        DrawRenderers(device, view, _visible, DrawFilter.Opaque);
        DrawRenderers(device, view, _visible, DrawFilter.Transparent);
        _visible.Clear();
    }

    /// <summary>The renderers a camera sees: enabled, with a mesh, a layer in its culling mask, and bounds touching its frustum.</summary>
    public List<Renderer> Cull(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        var visible = new List<Renderer>();
        CullInto(camera, renderers, visible);
        return visible;
    }

    internal static void CullInto(Camera camera, IReadOnlyList<Renderer> renderers, List<Renderer> visible)
    {
        Span<Plane3> planes = stackalloc Plane3[6];
        FillFrustumPlanes(camera.WorldToClip, planes);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.SourceMesh is null) continue;
            if ((camera.CullingMask & (1 << renderer.Layer)) == 0) continue;
            if (!Intersects(planes, renderer.Bounds)) continue;
            visible.Add(renderer);
        }
    }

    /// <summary>Draws the culled renderers that pass the filter, sorted by queue and then by distance.</summary>
    public void DrawRenderers(IGraphicsDevice device, in CameraView view, IReadOnlyList<Renderer> culled, DrawFilter filter)
    {
        var items = _items;
        items.Clear();
        foreach (var renderer in culled)
        {
            if (!filter.TakesRenderer(renderer) || renderer.SourceMesh is not { } mesh) continue;
            var distance = (renderer.Bounds.Center - view.Position).SqrMagnitude;
            for (var sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                if (renderer.MaterialFor(sub) is not { } own || !filter.TakesQueue(own.RenderQueue)) continue;
                if (filter.OverrideMaterial is { } over)
                {
                    if (HasWantedPass(own, filter)) items.Add(new DrawItem(renderer, mesh, sub, over, filter.OverridePass, own.RenderQueue, distance, items.Count));
                    continue;
                }
                for (var pass = 0; pass < own.Shader.PassCount; pass++)
                    if (own.IsPassEnabled(pass) && filter.TakesPass(own.Shader.Passes[pass]))
                        items.Add(new DrawItem(renderer, mesh, sub, own, pass, own.RenderQueue, distance, items.Count));
            }
        }
        items.Sort(filter.BackToFront ? s_backToFront : s_frontToBack);
        var overrides = filter.State.Mask != RenderStateMask.Nothing;
        if (overrides) device.SetStateOverride(filter.State);
        try
        {
            foreach (var item in items)
                device.DrawMesh(item.Mesh, item.SubMesh, item.Material, item.Pass, item.Renderer.Transform.LocalToWorld);
        }
        finally
        {
            if (overrides) device.SetStateOverride(RenderStateBlock.None);
            items.Clear();
        }
    }

    private static bool HasWantedPass(Material own, in DrawFilter filter)
    {
        for (var pass = 0; pass < own.Shader.PassCount; pass++)
            if (own.IsPassEnabled(pass) && filter.TakesPass(own.Shader.Passes[pass])) return true;
        return false;
    }

    private static int Compare(in DrawItem a, in DrawItem b, bool backToFront)
    {
        var byQueue = a.Queue.CompareTo(b.Queue);
        if (byQueue != 0) return byQueue;
        var byDistance = backToFront ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
    }

    /// <summary>The six planes of a clip matrix's frustum, normals pointing inwards (clip depth -1..1).</summary>
    public static Plane3[] FrustumPlanes(Mat4 worldToClip)
    {
        var planes = new Plane3[6];
        FillFrustumPlanes(worldToClip, planes);
        return planes;
    }

    private static void FillFrustumPlanes(Mat4 worldToClip, Span<Plane3> planes)
    {
        var r0 = worldToClip.GetRow(0);
        var r1 = worldToClip.GetRow(1);
        var r2 = worldToClip.GetRow(2);
        var r3 = worldToClip.GetRow(3);
        ReadOnlySpan<Vec4> raw = [r3 + r0, r3 - r0, r3 + r1, r3 - r1, r3 + r2, r3 - r2];
        for (var i = 0; i < 6; i++)
        {
            var n = raw[i].Xyz;
            var length = n.Magnitude;
            planes[i] = length > 0f ? new Plane3 { Normal = n / length, Distance = raw[i].W / length } : new Plane3 { Normal = Vec3.Up, Distance = float.MaxValue };
        }
    }

    private static bool Intersects(ReadOnlySpan<Plane3> planes, Box3 box)
    {
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
            if (plane.GetDistanceToPoint(box.Center) + reach < 0f) return false;
        }
        return true;
    }
}
