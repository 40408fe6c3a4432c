using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>
/// Geometry for drawing: vertex positions with optional normals, texture coordinates and colours (each either empty
/// or one per vertex), and one or more sub-meshes of indices, each drawn as triangles or lines with its own material.
/// <para>
/// A mesh made not readable (<see cref="Apply"/> with makeNoLongerReadable) keeps its data only until a device has
/// uploaded it; from then on reading or changing the vertex data throws, while <see cref="Bounds"/> and the sizes stay.
/// A device splits meshes with more vertices than it can index into parts; the mesh itself has no size limit.
/// </para>
/// </summary>
public sealed class Mesh
{
    private Vec3[] _vertices = [];
    private Vec3[] _normals = [];
    private Vec2[] _uvs = [];
    private Color4[] _colors = [];
    private readonly List<SubMesh> _subMeshes = [];
    private bool _readable = true;
    private bool _dropAfterUpload;
    private bool _dropped;

    private readonly record struct SubMesh(int[] Indices, MeshTopology Topology, int Count);

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>False once the mesh was made not readable; its data then lives only on the device.</summary>
    public bool IsReadable => _readable;

    public int VertexCount { get; private set; }

    /// <summary>Box around every vertex, in the mesh's own space; kept up to date when the vertices are set.</summary>
    public Box3 Bounds { get; set; }

    /// <summary>The device's object for this mesh; only the device that set it reads it.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Counts changes of the data, so a device can tell that its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The vertex positions. A new count must still hold every index of the sub-meshes (set fewer vertices after the
    /// indices are cut down, or after <see cref="Clear"/>); normals, texture coordinates and colours of another count
    /// are dropped, since each is one per vertex or none.
    /// </summary>
    public Vec3[] Vertices
    {
        get => Read(_vertices);
        set
        {
            CheckWritable();
            ArgumentNullException.ThrowIfNull(value);
            foreach (var sub in _subMeshes)
                foreach (var i in sub.Indices)
                    if (i >= value.Length)
                        throw new ArgumentException($"mesh '{Name}': {value.Length} vertices are too few for index {i} of its triangles or lines", nameof(value));
            _vertices = value;
            VertexCount = value.Length;
            if (_normals.Length != VertexCount) _normals = [];
            if (_uvs.Length != VertexCount) _uvs = [];
            if (_colors.Length != VertexCount) _colors = [];
            RecalculateBounds();
            Version++;
        }
    }

    public Vec3[] Normals
    {
        get => Read(_normals);
        set => _normals = Attribute(value, nameof(Normals));
    }

    public Vec2[] Uvs
    {
        get => Read(_uvs);
        set => _uvs = Attribute(value, nameof(Uvs));
    }

    public Color4[] Colors
    {
        get => Read(_colors);
        set => _colors = Attribute(value, nameof(Colors));
    }

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>Sets the indices of one sub-mesh, adding sub-meshes up to it as needed; every index must name a vertex.</summary>
    public void SetIndices(int[] indices, MeshTopology topology = MeshTopology.Triangles, int subMesh = 0)
    {
        CheckWritable();
        ArgumentNullException.ThrowIfNull(indices);
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh), $"sub-mesh {subMesh} is negative");
        var stride = topology == MeshTopology.Lines ? 2 : 3;
        if (indices.Length % stride != 0)
            throw new ArgumentException($"mesh '{Name}': {indices.Length} indices do not make whole {topology.ToString().ToLowerInvariant()}", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)VertexCount)
                throw new ArgumentOutOfRangeException(nameof(indices), $"mesh '{Name}': index {i} is outside its {VertexCount} vertices");
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(new SubMesh([], MeshTopology.Triangles, 0));
        _subMeshes[subMesh] = new SubMesh(indices, topology, indices.Length);
        Version++;
    }

    /// <summary>Triangles of sub-mesh 0; shorthand for <see cref="SetIndices"/>.</summary>
    public int[] Triangles
    {
        get => GetIndices(0);
        set => SetIndices(value, MeshTopology.Triangles, 0);
    }

    public int[] GetIndices(int subMesh) => Read(SubMeshAt(subMesh).Indices);

    public MeshTopology GetTopology(int subMesh) => SubMeshAt(subMesh).Topology;

    /// <summary>Number of indices of a sub-mesh (available when the mesh is not readable).</summary>
    public int GetIndexCount(int subMesh) => SubMeshAt(subMesh).Count;

    /// <summary>Drops every vertex and sub-mesh.</summary>
    public void Clear()
    {
        CheckWritable();
        DropVertexData();
        _subMeshes.Clear();
        VertexCount = 0;
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds() => Bounds = Box3.Around(_vertices);

    /// <summary>Smooth normals from the triangles of every sub-mesh, area-weighted; lines do not count.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var normals = new Vec3[VertexCount];
        foreach (var sub in _subMeshes)
        {
            if (sub.Topology != MeshTopology.Triangles) continue;
            for (var i = 0; i + 2 < sub.Indices.Length; i += 3)
            {
                int a = sub.Indices[i], b = sub.Indices[i + 1], c = sub.Indices[i + 2];
                // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
                var n = Vec3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].SqrMagnitude > 0f ? normals[i].Normalized : Vec3.Up;
        _normals = normals;
        Version++;
    }

    /// <summary>Marks the data changed so devices upload it again; with makeNoLongerReadable the data is dropped once a device has it.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        CheckWritable();
        Version++;
        if (!makeNoLongerReadable) return;
        _readable = false;
        _dropAfterUpload = true;
    }

    /// <summary>A device's view of the data, readable or not (before the drop that follows the upload).</summary>
    public MeshData GetDeviceData()
    {
        if (_dropped)
            throw new InvalidOperationException($"mesh '{Name}' is not readable and its data was already uploaded");
        var subs = new MeshData.Part[_subMeshes.Count];
        for (var i = 0; i < subs.Length; i++) subs[i] = new MeshData.Part(_subMeshes[i].Indices, _subMeshes[i].Topology);
        return new MeshData(_vertices, _normals, _uvs, _colors, subs);
    }

    /// <summary>Called by a device after uploading: a not-readable mesh lets go of its data here.</summary>
    public void OnUploaded()
    {
        if (!_dropAfterUpload) return;
        _dropAfterUpload = false;
        DropVertexData();
        for (var i = 0; i < _subMeshes.Count; i++)
            _subMeshes[i] = _subMeshes[i] with { Indices = [] };
        _dropped = true;
    }

    private void DropVertexData()
    {
        _vertices = [];
        _normals = [];
        _uvs = [];
        _colors = [];
    }

    private SubMesh SubMeshAt(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"mesh '{Name}' has {_subMeshes.Count} sub-meshes; {subMesh} asked for");
        return _subMeshes[subMesh];
    }

    private T[] Read<T>(T[] data)
    {
        if (!_readable) throw new InvalidOperationException($"mesh '{Name}' is not readable");
        return data;
    }

    private void CheckWritable()
    {
        if (!_readable) throw new InvalidOperationException($"mesh '{Name}' is not readable and cannot be changed");
    }

    private T[] Attribute<T>(T[] value, string what)
    {
        CheckWritable();
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != VertexCount)
            throw new ArgumentException($"mesh '{Name}': {what} needs one entry per vertex ({VertexCount}) or none; got {value.Length}");
        Version++;
        return value;
    }
}
