/*
 * Draws the sweep of a rotation drag as a triangle strip between two radii and turns one pointer
 * to its leading edge. BeginSector must come first, because it stores the start direction and the
 * axis that the later calls read. ShowTicks gives the tick ring its base rotation and AlignTicks
 * adds the start angle to it, so they run in that order. DrawSweep then rebuilds the whole mesh
 * from the start direction each time, and EndSector redraws it with angle 0 and hides the
 * pointers. Angles are degrees measured in the parent's axes.
 */
using Qim.Engine.Editor;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// The rotation handle's sweep display: a flat sector from the drag's start direction through the angle turned so
/// far, a pointer at the current angle, and a ring of tick marks; pointer and ticks turn bright within half a degree
/// of every 45. It reads its parts by name under its parent: "trans_kedu" with "kedu" and "keduBG",
/// "trans_pointer_x", "trans_pointer_y", "trans_pointer_z", each with a "point" that has a renderer. A part that is
/// missing is reported once and the calls that need it leave it out.
/// </summary>
public sealed class DrawSectorBehaviour : Component, IRotationSectorDisplay
{
    private const float normalColor = 0.3f;
    /// <summary>
    /// Degrees from a multiple of 45 within which the pointer and the ticks turn bright.
    /// </summary>
    private const float miniLightDis = 0.5f;

    /// <summary>
    /// Degrees. Every DrawSector recomputes it from InitDir, so a value set from outside lasts only
    /// until the next draw.
    /// </summary>
    public float startAngle;
    public float drawRadius = 1.104f;
    public float drawInnerRadius = 1.104f;
    public float drawAngle = 90f;
    private Node? meshObj;
    private MeshFilter? mf;
    private MeshRenderer? mr;
    private Shader? shader;
    private Mesh? drawMesh;
    private List<Vec3>? listV;
    /// <summary>
    /// The drag's start direction in world space. safeInitComponent may reset it to zero, so it is
    /// assigned after that call.
    /// </summary>
    private Vec3 InitDir;
    /// <summary>
    /// Picks the plane of the sector, the pointer and the colours, while operateAxis picks the
    /// reference axes for angles. SetInitDir keeps the two in step for X, Y and Z.
    /// </summary>
    public SectorDir m_SecrorAxis = SectorDir.x;
    public HandleAxis operateAxis = HandleAxis.X;
    private NodeTransform? transPoint_x, transPoint_y, transPoint_z;
    private NodeTransform? trans_kedu;
    private Renderer[] trans_kedu_renders = [];
    private Renderer[] trans_kedu_bg_renders = [];
    private Material? transPoint_xPoint, transPoint_yPoint, transPoint_zPoint;
    private HandleColors? colors;
    public Color4 trans_pointer_xN = new(normalColor, 0f, 0f, 1f), trans_pointer_xS = new(1f, 0f, 0f, 1f);
    public Color4 trans_pointer_yN = new(0f, normalColor, 0f, 1f), trans_pointer_yS = new(0f, 1f, 0f, 1f);
    public Color4 trans_pointer_zN = new(0f, 0f, normalColor, 1f), trans_pointer_zS = new(0f, 0f, 1f, 1f);
    private EditorHandleModel? mRHModel;
    private Color4 keduColor = new(0f, 0f, 0f, 0.25f);
    /// <summary>
    /// One flag for the whole component: after the first missing part is logged, further missing
    /// parts stay silent.
    /// </summary>
    private bool _reportedMissing;

    /// <summary>The sector mesh, rebuilt by every <see cref="DrawSector"/>.</summary>
    internal Mesh? SectorMesh => drawMesh;

    internal NodeTransform? ActivePointer => PointerOf(m_SecrorAxis);

    internal Color4? ActivePointerColor => PointMaterialOf(m_SecrorAxis)?.Color;

    NodeTransform? IRotationSectorDisplay.Anchor => Transform.Parent;

    /// <summary>
    /// The node whose axes define angle zero and under which the parts are looked up; without a
    /// parent it is this node itself.
    /// </summary>
    private NodeTransform Frame => Transform.Parent ?? Transform;

    protected override void OnFirstFrame()
    {
        RuntimeEditor.Of(World);
        safeInitComponent();
        colors = new HandleColors();
    }

    protected override void OnLateFrame()
    {
        // Looked up again each late frame until the handle and its model exist, then kept. Until
        // then SetInitDir leaves the scales alone.
        if (mRHModel is null && GetComponentInParent<RotationHandle>() is { } handle) mRHModel = handle.Model;
    }

    /// <summary>
    /// Prepares a drag: stores direction and axis, resets the sector colour and shows just the
    /// pointer of that axis. For an axis other than X, Y or Z the pointers stay hidden and
    /// m_SecrorAxis keeps its previous value.
    /// </summary>
    public void SetInitDir(float x, float y, float z, HandleAxis axis)
    {
        // Must run before InitDir is set, since an initialisation that does its work clears
        // InitDir.
        safeInitComponent();
        InitDir = new Vec3(x, y, z);
        operateAxis = axis;
        ShowPointers(x: false, y: false, z: false);
        switch (axis)
        {
            case HandleAxis.Z:
                m_SecrorAxis = SectorDir.z;
                SetSectorColor();
                ShowPointers(false, false, true);
                break;
            case HandleAxis.Y:
                m_SecrorAxis = SectorDir.y;
                SetSectorColor();
                ShowPointers(false, true, false);
                break;
            case HandleAxis.X:
                m_SecrorAxis = SectorDir.x;
                SetSectorColor();
                ShowPointers(true, false, false);
                break;
        }
        if (mRHModel is not null)
        {
            // The display is sized from the handle's model, at one and a half times its local
            // scale. The parts are siblings of this node, not children, so each needs the scale
            // set on it.
            var scale = mRHModel.Transform.LocalScale * 1.5f;
            Transform.LocalScale = scale;
            foreach (var t in new[] { trans_kedu, transPoint_x, transPoint_y, transPoint_z })
                if (t is not null) t.LocalScale = scale;
        }
    }

    /// <summary>The angle of a world direction about the active axis, in (0, 360], from the parent's axes.</summary>
    public float getDirAngle(Vec3 curDir)
    {
        var f = Frame;
        // The zero directions match the ones DrawSector uses at theta 0 (forward for X and Y,
        // right for Z), so the result can serve directly as its start angle. Changing one side
        // without the other would shift the sector away from the drag.
        return operateAxis switch
        {
            HandleAxis.X => SignedAngleBetween(f.Forward, curDir, f.Right),
            HandleAxis.Y => SignedAngleBetween(f.Forward, curDir, f.Up),
            HandleAxis.Z => SignedAngleBetween(f.Right, curDir, f.Forward),
            _ => 0f,
        };
    }

    /// <summary>The angle from the start direction to <paramref name="curDir"/> about the forward of <paramref name="selTrans"/>.</summary>
    public float getDirAngle2(Vec3 curDir, NodeTransform selTrans)
    {
        if (operateAxis is not (HandleAxis.X or HandleAxis.Y or HandleAxis.Z)) return 0f;
        var n = selTrans.Forward;
        var sq = n.SqrMagnitude;
        // Removes the part of v along n, so only the turn within the plane counts. Dividing by the
        // squared length means n need not be a unit vector. No positive float is smaller than
        // float.Epsilon, so only a zero normal skips the projection.
        Vec3 Project(Vec3 v) => sq < float.Epsilon ? v : v - n * (Vec3.Dot(v, n) / sq);
        return SignedAngleBetween(Project(InitDir), Project(curDir), n);
    }

    /// <summary>
    /// The angle from a to b in degrees, positive about n, in (0, 360]: equal directions and zero vectors give 360,
    /// opposite ones 180, a quarter turn the negative way 270.
    /// </summary>
    public static float SignedAngleBetween(Vec3 a, Vec3 b, Vec3 n)
    {
        var m = MathF.Sqrt(a.SqrMagnitude * b.SqrMagnitude);
        // The clamp keeps a rounding result such as 1.0000001 from turning Acos into NaN. Vectors
        // too short to have a direction count as angle 0.
        var u = m < 1e-15f ? 0f : (float)Math.Acos(Math.Clamp(Vec3.Dot(a, b) / m, -1f, 1f)) * 57.29578f;
        // The sign comes from which side of n the cross product points to. For opposite directions
        // it is zero, and the >= keeps them at +180.
        var s = Vec3.Dot(n, Vec3.Cross(a, b)) >= 0f ? u : -u;
        return s <= 0f ? s + 360f : s;
    }

    /// <summary>
    /// Sets an absolute rotation for the axis, which discards any earlier UpdateKeDuAngle. The
    /// rotations turn the ring's forward onto the active axis: 90 about Y takes forward to right,
    /// -90 about X takes it to up, and Z needs none.
    /// </summary>
    public void SetKeduActive(bool isActive)
    {
        if (trans_kedu is null) return;
        // This can be called before the first frame has created the colours.
        colors ??= new HandleColors();
        switch (operateAxis)
        {
            case HandleAxis.X:
                trans_kedu.LocalEulerAngles = new Vec3(0f, 90f, 0f);
                PaintOwn(trans_kedu_bg_renders, colors.XColor);
                break;
            case HandleAxis.Y:
                trans_kedu.LocalEulerAngles = new Vec3(-90f, 0f, 0f);
                PaintOwn(trans_kedu_bg_renders, colors.YColor);
                break;
            case HandleAxis.Z:
                trans_kedu.LocalEulerAngles = Vec3.Zero;
                PaintOwn(trans_kedu_bg_renders, colors.ZColor);
                break;
        }
        trans_kedu.Node.SetActive(isActive);
    }

    /// <summary>Turns the tick ring so that its marks line up with the start direction; the argument is not read.</summary>
    public void UpdateKeDuAngle(float angle)
    {
        if (trans_kedu is null) return;
        var e = trans_kedu.EulerAngles;
        // Adds to the current rotation, so a second call without SetKeduActive in between turns
        // the ring further. A start angle of 100 adds 55 degrees.
        e.Z += getDirAngle(InitDir) - 45f;
        trans_kedu.EulerAngles = e;
    }

    public void StartDrawSector(float drawAngle) => DrawSector(drawAngle);

    public void DrawSector(float drawAngle)
    {
        var a = RotationHandle.Fold(drawAngle);
        startAngle = getDirAngle(InitDir);
        listV ??= [];
        listV.Clear();
        var p = Transform.LocalPosition;
        // Gives one segment per two degrees, with at least 4. An angle of 90 gives 45 segments of
        // 2 degrees; -5 gives 4 segments of -1.25. A half that is not finite counts as 0 before
        // the cast to int.
        var half = Math.Truncate(a * 0.5);
        var n = double.IsFinite(half) ? (int)Math.Abs(half) : 0;
        if (n < 4) n = 4;
        var step = a / n;
        var theta = startAngle;
        for (var i = 0; i <= n; i++)
        {
            // After the last pass theta is the start angle plus the full sweep, which the pointer
            // and the colour test below rely on.
            theta = step * i + startAngle;
            var t = theta * 0.017453292f;
            var r = m_SecrorAxis switch
            {
                SectorDir.x => new Vec3(0f, -MathF.Sin(t), MathF.Cos(t)),
                SectorDir.y => new Vec3(MathF.Sin(t), 0f, MathF.Cos(t)),
                _ => new Vec3(MathF.Cos(t), MathF.Sin(t), 0f),
            };
            // Outer points get even indices and inner points odd ones; the triangle indices below
            // depend on this order.
            listV.Add(p + r * drawRadius);
            listV.Add(p + r * drawInnerRadius);
        }

        if (ActivePointer is { } pointer)
            pointer.LocalEulerAngles = m_SecrorAxis switch
            {
                SectorDir.x => new Vec3(theta, 0f, 0f),
                SectorDir.y => new Vec3(0f, theta, 0f),
                _ => new Vec3(0f, 0f, theta),
            };
        updatePointColor(theta);

        if (drawMesh is null) return;
        // The list holds 2(n + 1) points, so this is 6n indices, two triangles per segment: 45
        // segments have 92 points and 270 indices.
        var indices = new int[3 * (listV.Count - 2)];
        for (var k = 0; k < n; k++)
        {
            // Segment 0 becomes triangles 0, 1, 2 and 1, 3, 2. Both wind the same way; a negative
            // sweep reverses the winding of the whole strip.
            var o = 6 * k;
            indices[o] = 2 * k;
            indices[o + 1] = 2 * k + 1;
            indices[o + 2] = 2 * k + 2;
            indices[o + 3] = 2 * k + 1;
            indices[o + 4] = 2 * k + 3;
            indices[o + 5] = 2 * k + 2;
        }
        drawMesh.Clear();
        drawMesh.Vertices = [.. listV];
        drawMesh.Triangles = indices;
    }

    /// <summary>
    /// Leaves the tick ring as it is; hiding that takes a separate ShowTicks(false).
    /// </summary>
    public void EndDrawSector()
    {
        CreateMeshObj();
        DrawSector(0f);
        ShowPointers(false, false, false);
    }

    void IRotationSectorDisplay.BeginSector(Vec3 startDirection, HandleAxis axis) => SetInitDir(startDirection.X, startDirection.Y, startDirection.Z, axis);

    float IRotationSectorDisplay.AngleOf(Vec3 direction) => getDirAngle(direction);

    void IRotationSectorDisplay.ShowTicks(bool visible) => SetKeduActive(visible);

    void IRotationSectorDisplay.AlignTicks(float start) => UpdateKeDuAngle(start);

    void IRotationSectorDisplay.DrawSweep(float swept) => DrawSector(swept);

    void IRotationSectorDisplay.EndSector() => EndDrawSector();

    private void safeInitComponent()
    {
        // The x point's material marks initialisation as complete. While it is missing, each call
        // looks the parts up again and makes a new mesh.
        if (transPoint_xPoint is not null) return;
        InitDir = Vec3.Zero;
        drawMesh = new Mesh("sector");
        listV = [];
        var parent = Frame;
        trans_kedu = Child(parent, "trans_kedu");
        trans_kedu_renders = trans_kedu is null ? [] : RenderersAt(Child(trans_kedu, "kedu"));
        trans_kedu_bg_renders = trans_kedu is null ? [] : RenderersAt(Child(trans_kedu, "keduBG"));
        transPoint_x = Child(parent, "trans_pointer_x");
        transPoint_y = Child(parent, "trans_pointer_y");
        transPoint_z = Child(parent, "trans_pointer_z");
        transPoint_xPoint = PointMaterial(transPoint_x);
        if (transPoint_xPoint is null) return;
        transPoint_yPoint = PointMaterial(transPoint_y);
        transPoint_zPoint = PointMaterial(transPoint_z);
        transPoint_xPoint.Color = trans_pointer_xN;
        if (transPoint_yPoint is not null) transPoint_yPoint.Color = trans_pointer_yN;
        if (transPoint_zPoint is not null) transPoint_zPoint.Color = trans_pointer_zN;
        CreateMeshObj();
    }

    /// <summary>
    /// Builds the node that shows drawMesh, once; later calls return at once, so both
    /// initialisation and EndDrawSector may call it.
    /// </summary>
    private void CreateMeshObj()
    {
        if (meshObj is not null) return;
        meshObj = new Node("mesh", Node.Scene!);
        mf = meshObj.AddComponent<MeshFilter>();
        mr = meshObj.AddComponent<MeshRenderer>();
        shader = ShaderLibrary.Of(World).Find(EditorShaders.Sector);
        var material = mr.Material = new Material(shader) { Name = "sector" };
        material.Color = new Color4(1f, 0f, 0f, 1f);
        material.RenderQueue = 3001;
        meshObj.Transform.SetParent(Transform, keepWorld: false);
        drawMesh ??= new Mesh("sector");
        mf.Mesh = drawMesh;
    }

    private void updatePointColor(float theta)
    {
        if (transPoint_xPoint is null) return;
        // Reduces the turn to 0 to 45 and tests both ends: 44.7 is 0.3 short of 45 and lights up,
        // -44.8 becomes 0.2 and lights up, while 46 becomes 1 and stays normal.
        var e = theta - startAngle;
        while (e < 0f) e += 45f;
        while (e > 45f) e -= 45f;
        var snapped = e < miniLightDis || 45f - e < miniLightDis;
        var (normal, bright) = m_SecrorAxis switch
        {
            SectorDir.x => (trans_pointer_xN, trans_pointer_xS),
            SectorDir.y => (trans_pointer_yN, trans_pointer_yS),
            _ => (trans_pointer_zN, trans_pointer_zS),
        };
        var color = snapped ? bright : normal;
        if (PointMaterialOf(m_SecrorAxis) is { } point) point.Color = color;
        PaintOwn(trans_kedu_renders, color);
    }

    private void SetSectorColor()
    {
        // Without a mesh renderer there is nothing to colour yet, and the call does nothing.
        if (mr?.SharedMaterial is { } m) m.Color = keduColor;
    }

    private void ShowPointers(bool x, bool y, bool z)
    {
        transPoint_x?.Node.SetActive(x);
        transPoint_y?.Node.SetActive(y);
        transPoint_z?.Node.SetActive(z);
    }

    private NodeTransform? PointerOf(SectorDir axis) => axis switch
    {
        SectorDir.x => transPoint_x,
        SectorDir.y => transPoint_y,
        _ => transPoint_z,
    };

    private Material? PointMaterialOf(SectorDir axis) => axis switch
    {
        SectorDir.x => transPoint_xPoint,
        SectorDir.y => transPoint_yPoint,
        _ => transPoint_zPoint,
    };

    private static void PaintOwn(Renderer[] renderers, Color4 color)
    {
        foreach (var r in renderers)
            if (r.Material is { } own) own.Color = color;
    }

    /// <summary>
    /// Inactive renderers are included so that a ring that is hidden when the parts are collected
    /// can still be painted later.
    /// </summary>
    private static Renderer[] RenderersAt(NodeTransform? t) => t is null ? [] : [.. t.Node.GetComponentsInChildren<Renderer>(includeInactive: true)];

    /// <summary>
    /// Gives null if any link is absent: the pointer, its "point" child, the renderer or its
    /// material.
    /// </summary>
    private Material? PointMaterial(NodeTransform? pointer) =>
        pointer is null ? null : Child(pointer, "point")?.Node.GetComponent<Renderer>()?.SharedMaterial;

    private NodeTransform? Child(NodeTransform parent, string name)
    {
        var child = parent.FindChild(name);
        if (child is null && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Warning($"{Node.Path}: the rotation sector has no part '{name}' under '{parent.Node.Path}'; it is drawn without it");
        }
        return child;
    }
}
