using Qim.Engine.Editor;
using Qim.Engine.Mathematics;
using Qim.Engine.Physics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// The select-drag handle's model: a wire box the size of the dragged object's bounds, shown only during a drag, and
/// the hit test that lets the user grab the selected object itself through its colliders.
/// </summary>
public sealed class SelectDragHandleModel : EditorHandleModel
{
    /// <summary>The box; made as a child "Box" with the wire-box material when the scene sets none.</summary>
    public NodeTransform? m_model;

    public bool HideRenderer = true;
    private Material?[] m_materials = [];
    private Vec3 m_scale = Vec3.One;
    private readonly bool m_useColliders = true;

    /// <summary>The object the handle drags.</summary>
    public Node? TargetObject;

    public int RayCastLayer;
    public bool IsUniform;
    private ExposeToEditor? ete;
    private Vec3 m_lastPosition;

    internal Renderer? BoxRenderer => m_model?.Node.GetComponent<Renderer>();

    protected override void OnCreated()
    {
        RuntimeEditor.Of(World);
        if (m_model is null)
        {
            var box = new Node("Box", Node.Scene!);
            box.Transform.SetParent(Transform, keepWorld: false);
            box.AddComponent<MeshFilter>().Shape = "Cube";
            box.AddComponent<MeshRenderer>().SharedMaterial = new Material(EditorShaders.WireBox) { Name = "wire box" };
            m_model = box.Transform;
        }
        if (BoxRenderer is { } renderer) m_materials = renderer.Materials;
        if (m_useColliders)
        {
            var colliders = new Node("Colliders", Node.Scene!) { Layer = Editor.RaycastLayer };
            colliders.Transform.SetParent(m_model, keepWorld: false);
        }
    }

    protected override void OnFirstFrame() => RefreshColors();

    protected override void OnFrame()
    {
        if (BoxRenderer is { } r) r.Enabled = !HideRenderer;
        m_lastPosition = Transform.Position;
    }

    public void SetModelOffset(Vec3 offset)
    {
        if (m_model is not null) m_model.LocalPosition = offset;
    }

    public Vec3 GetModelOffset() => m_model?.LocalPosition ?? Vec3.Zero;

    public void SetModelScale(Vec3 size)
    {
        if (m_model is not null) m_model.LocalScale = size;
        m_scale = size;
        RefreshColors();
    }

    public Vec3 GetModelScale() => m_model?.LocalScale ?? m_scale;

    /// <summary>The box's colliders do not follow its size: hit testing goes through the target's own colliders.</summary>
    public void UpdateColliders(Vec3 size) { }

    public override void Select(HandleAxis axis)
    {
        base.Select(axis);
        RefreshColors();
    }

    public override void SetLock(LockObject lockObject)
    {
        base.SetLock(lockObject);
        RefreshColors();
    }

    /// <summary>The free axis when the ray's first hit belongs to the target object (and its position is not locked).</summary>
    public override HandleAxis HitTest(Ray3 ray, out float distance)
    {
        distance = float.PositiveInfinity;
        if (!m_useColliders) return HandleAxis.None;
        var mask = RayCastLayer | (1 << Editor.RaycastLayer) | (1 << 6) | (1 << 12) | (1 << 22);
        var physics = PhysicsScene.Of(World);
        Collider? c = null;
        var d = float.MaxValue;
        if (physics.Raycast(ray, out var hit, 300f, mask, TriggerQuery.Ignore) && !Lock.IsPositionLocked)
        {
            c = hit.Collider;
            d = hit.Distance;
        }
        if (c is not null)
        {
            foreach (var h in physics.RaycastAll(ray, d + 0.005f, mask, TriggerQuery.Ignore))
                if (MathF.Abs(h.Distance - d) <= 1e-5f * MathF.Max(1f, d) && ExposureOf(h.Collider) is { } e && e.Node == TargetObject)
                {
                    c = h.Collider;
                    break;
                }
        }
        ete = ExposureOf(c);
        distance = d;
        if (ete is not null && ete.Node == TargetObject) return HandleAxis.Free;
        distance = float.PositiveInfinity;
        return HandleAxis.None;
    }

    private static ExposeToEditor? ExposureOf(Collider? c) => c?.GetComponentInParent<ExposeToEditor>();

    private void RefreshColors()
    {
        if (m_materials.Length == 0 || m_materials[0] is not { } material) return;
        var colors = Editor.Colors;
        material.Color = colors.ZColor;
        material.SetFloat("_ZWrite", 1f);
        if (Lock.IsPositionLocked)
        {
            material.Color = colors.DisabledColor;
            if (MathF.Abs(colors.DisabledColor.A) < 1e-6f) material.SetFloat("_ZWrite", 0f);
        }
        var s = m_model?.LocalScale ?? Vec3.One;
        material.SetFloat("_Width", 0.02f / (s.X + s.Y + s.Z));
        if (SelectedAxis == HandleAxis.Free) material.Color = colors.SelectionColor;
    }
}
