using Qim.Engine.Frames;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones, skinned on the CPU after the late callbacks (so animation and the game's late
/// changes are in), each vertex a weighted blend of up to four bones. The bind mesh is given in this node's space
/// with the bones as they stand at <see cref="SetSkin"/>; from then on each bone's movement since moves its vertices.
/// The drawn mesh is this renderer's own, rewritten in place each frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _bind;
    private Mesh? _skinned;
    private NodeTransform[] _bones = [];
    private Mat4[] _bindInverse = [];
    private Mat4[] _skin = [];
    private SkinWeight[] _weights = [];
    private Vec3[] _bindVertices = [];
    private Vec3[] _bindNormals = [];
    private Vec3[] _vertices = [];
    private Vec3[] _normals = [];
    private Action? _hook;

    public override Mesh? SourceMesh => _skinned;

    public IReadOnlyList<NodeTransform> Bones => _bones;

    /// <summary>The mesh's box after the last skinning, in world space.</summary>
    public override Box3 Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (_skinned is null) return new Box3(m.MultiplyPoint3x4(Vec3.Zero), Vec3.Zero);
            var local = _skinned.Bounds;
            // Each world axis reaches as far as the three turned half-axes of the box reach along it.
            var x = m.MultiplyVector(new Vec3(local.Extents.X, 0f, 0f));
            var y = m.MultiplyVector(new Vec3(0f, local.Extents.Y, 0f));
            var z = m.MultiplyVector(new Vec3(0f, 0f, local.Extents.Z));
            var reach = new Vec3(
                MathF.Abs(x.X) + MathF.Abs(y.X) + MathF.Abs(z.X),
                MathF.Abs(x.Y) + MathF.Abs(y.Y) + MathF.Abs(z.Y),
                MathF.Abs(x.Z) + MathF.Abs(y.Z) + MathF.Abs(z.Z));
            return Box3.FromCenterExtents(m.MultiplyPoint3x4(local.Center), reach);
        }
    }

    /// <summary>
    /// Sets the mesh to deform (read, not changed), the bones and one weight per vertex. The bones' present pose is
    /// the bind pose. Throws when a weight names a bone that is not given or the counts differ.
    /// </summary>
    public void SetSkin(Mesh bindMesh, NodeTransform[] bones, SkinWeight[] weights)
    {
        ArgumentNullException.ThrowIfNull(bindMesh);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Length != bindMesh.VertexCount)
            throw new ArgumentException($"mesh '{bindMesh.Name}' has {bindMesh.VertexCount} vertices but {weights.Length} skin weights were given", nameof(weights));
        foreach (var w in weights)
            foreach (var b in (ReadOnlySpan<int>)[w.Bone0, w.Bone1, w.Bone2, w.Bone3])
                if ((uint)b >= (uint)bones.Length)
                    throw new ArgumentException($"a skin weight names bone {b}; only {bones.Length} bones were given", nameof(weights));
        _bind = bindMesh;
        _bones = [.. bones];
        _weights = [.. weights];
        _bindVertices = [.. bindMesh.Vertices];
        _bindNormals = bindMesh.Normals.Length == bindMesh.VertexCount ? [.. bindMesh.Normals] : new Vec3[bindMesh.VertexCount];
        var toLocal = Transform.WorldToLocal;
        _bindInverse = new Mat4[bones.Length];
        _skin = new Mat4[bones.Length];
        for (var i = 0; i < bones.Length; i++) _bindInverse[i] = (toLocal * bones[i].LocalToWorld).Inverse;
        _vertices = [.. _bindVertices];
        _normals = [.. _bindNormals];
        _skinned = new Mesh(bindMesh.Name + " (skinned)") { Vertices = _vertices };
        _skinned.Normals = _normals;
        if (bindMesh.Uvs.Length > 0) _skinned.Uvs = bindMesh.Uvs;
        if (bindMesh.Colors.Length > 0) _skinned.Colors = bindMesh.Colors;
        for (var s = 0; s < bindMesh.SubMeshCount; s++) _skinned.SetIndices(bindMesh.GetIndices(s), bindMesh.GetTopology(s), s);
    }

    /// <summary>Deforms the mesh by the bones as they stand now.</summary>
    public void Skin()
    {
        if (_skinned is null) return;
        var toLocal = Transform.WorldToLocal;
        for (var i = 0; i < _bones.Length; i++)
            _skin[i] = _bones[i].Node.IsDestroyed ? Mat4.Identity : toLocal * _bones[i].LocalToWorld * _bindInverse[i];
        for (var v = 0; v < _vertices.Length; v++)
        {
            ref var w = ref _weights[v];
            var p = _bindVertices[v];
            var n = _bindNormals[v];
            var position = _skin[w.Bone0].MultiplyPoint3x4(p) * w.Weight0;
            var normal = _skin[w.Bone0].MultiplyVector(n) * w.Weight0;
            if (w.Weight1 != 0f)
            {
                position += _skin[w.Bone1].MultiplyPoint3x4(p) * w.Weight1;
                normal += _skin[w.Bone1].MultiplyVector(n) * w.Weight1;
            }
            if (w.Weight2 != 0f)
            {
                position += _skin[w.Bone2].MultiplyPoint3x4(p) * w.Weight2;
                normal += _skin[w.Bone2].MultiplyVector(n) * w.Weight2;
            }
            if (w.Weight3 != 0f)
            {
                position += _skin[w.Bone3].MultiplyPoint3x4(p) * w.Weight3;
                normal += _skin[w.Bone3].MultiplyVector(n) * w.Weight3;
            }
            _vertices[v] = position;
            _normals[v] = normal.Normalized;
        }
        // The arrays are the mesh's own, changed in place: mark them changed rather than setting them again.
        _skinned.RecalculateBounds();
        _skinned.Apply();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _hook ??= Skin;
        World.AddFrameHook(FramePhase.Late, _hook);
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (_hook is not null) World.RemoveFrameHook(FramePhase.Late, _hook);
    }
}
