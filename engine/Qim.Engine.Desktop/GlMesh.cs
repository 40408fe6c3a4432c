/*
 * Holds the GL buffers for one version of a mesh. The constructor splits each sub-mesh into pieces
 * small enough for 16-bit indices, and Upload gives each piece its own vertex array, vertex buffer
 * and index buffer. GlDevice.DrawMesh picks a list from Parts by sub-mesh number and draws its
 * chunks. Buffers are not updated in place: when the mesh's version changes, the device deletes
 * this object and builds another.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

/// <summary>A mesh on the GPU: per sub-mesh, chunks of at most 65,535 vertices with 16-bit indices.</summary>
internal sealed unsafe class GlMesh
{
    /// <summary>Floats per vertex: position 3, normal 3, uv 2, colour 4.</summary>
    private const int Stride = 12;

    /// <summary>
    /// Count is the number of indices, not vertices: a quad made of two triangles has 6.
    /// </summary>
    public readonly record struct Chunk(uint Vao, uint Vbo, uint Ebo, uint Count, PrimitiveType Mode);

    private readonly GL _gl;

    public GlMesh(GL gl, Mesh mesh)
    {
        _gl = gl;
        Version = mesh.Version;
        var data = mesh.GetDeviceData();
        foreach (var part in data.Parts)
        {
            var chunks = new List<Chunk>();
            var mode = part.Topology == MeshTopology.Lines ? PrimitiveType.Lines : PrimitiveType.Triangles;
            foreach (var piece in MeshChunk.Split(part.Indices, part.Topology))
                if (piece.Indices.Length > 0) chunks.Add(Upload(data, piece, mode));
            // Added even when empty, so a position in Parts stays equal to the sub-mesh number.
            Parts.Add(chunks);
        }
    }

    public int Version { get; }

    public List<List<Chunk>> Parts { get; } = [];

    private Chunk Upload(MeshData data, MeshChunk piece, PrimitiveType mode)
    {
        var vertices = new float[piece.SourceVertices.Length * Stride];
        for (var i = 0; i < piece.SourceVertices.Length; i++)
        {
            // Maps the piece's local vertex to the mesh's own. If SourceVertices starts with
            // 70000, local vertex 0 copies vertex 70000, which a 16-bit index could not reach.
            var s = piece.SourceVertices[i];
            var o = i * Stride;
            var p = data.Vertices[s];
            // An empty normal, uv or colour array means the mesh has none and gets a default; a
            // non-empty one must cover each vertex used.
            var n = data.Normals.Length > 0 ? data.Normals[s] : Vec3.Up;
            var uv = data.Uvs.Length > 0 ? data.Uvs[s] : Vec2.Zero;
            var c = data.Colors.Length > 0 ? data.Colors[s] : Color4.White;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = p.Z;
            vertices[o + 3] = n.X; vertices[o + 4] = n.Y; vertices[o + 5] = n.Z;
            vertices[o + 6] = uv.X; vertices[o + 7] = uv.Y;
            vertices[o + 8] = c.R; vertices[o + 9] = c.G; vertices[o + 10] = c.B; vertices[o + 11] = c.A;
        }
        var vao = _gl.GenVertexArray();
        _gl.BindVertexArray(vao);
        var vbo = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, vbo);
        _gl.BufferData<float>(BufferTargetARB.ArrayBuffer, vertices, BufferUsageARB.StaticDraw);
        var ebo = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, ebo);
        _gl.BufferData<ushort>(BufferTargetARB.ElementArrayBuffer, piece.Indices, BufferUsageARB.StaticDraw);
        // Locations must match the names GlProgram binds, and offsets the float order written
        // above.
        Attribute(0, 3, 0);
        Attribute(1, 3, 3);
        Attribute(2, 2, 6);
        Attribute(3, 4, 8);
        // The vertex array is released first because it records the element buffer binding;
        // unbinding that buffer earlier would strip its indices.
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, 0);
        return new Chunk(vao, vbo, ebo, (uint)piece.Indices.Length, mode);
    }

    private void Attribute(uint location, int size, int offset)
    {
        _gl.EnableVertexAttribArray(location);
        // GL wants bytes: the stride is 48, and colour at float 8 starts at byte 32. The attribute
        // reads from the array buffer bound at this moment.
        _gl.VertexAttribPointer(location, size, VertexAttribPointerType.Float, false, Stride * sizeof(float), (void*)(offset * sizeof(float)));
    }

    public void Delete()
    {
        foreach (var chunk in Parts.SelectMany(static p => p))
        {
            _gl.DeleteVertexArray(chunk.Vao);
            _gl.DeleteBuffer(chunk.Vbo);
            _gl.DeleteBuffer(chunk.Ebo);
        }
        Parts.Clear();
    }
}
