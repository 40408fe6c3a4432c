/*
 * Checks the rules a Mesh keeps for its data, and what the built-in shapes, renderer bounds and
 * MeshChunk.Split make of it. Indices must point at existing vertices and form whole primitives,
 * normals and other per-vertex arrays must match the vertex count or be empty, and bounds follow
 * the vertices. A mesh can also give up its readable data, which then has to last until the first
 * frame has uploaded it. Most tests need no scene; a RenderScene is used where a renderer or the
 * device takes part.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = new Mesh("m") { Vertices = [new(1f, 2f, 3f), new(-1f, 0f, 5f), new(0f, 4f, 4f)] };
        Assert.Equal(Box3.FromMinMax(new Vec3(-1f, 0f, 3f), new Vec3(1f, 4f, 5f)), mesh.Bounds);
        mesh.Vertices = [new(2f, 2f, 2f)];
        // One vertex gives a box of size zero at that point; a mesh without vertices gives the
        // default box.
        Assert.Equal(new Box3(new Vec3(2f, 2f, 2f), Vec3.Zero), mesh.Bounds);
        mesh.Clear();
        Assert.Equal(default, mesh.Bounds);
    }

    [Fact]
    public void New_vertices_must_hold_every_index_and_drop_per_vertex_data_of_another_count()
    {
        var mesh = MeshShapes.Quad();
        var count = mesh.VertexCount;
        // The quad's indices reach past two vertices, so the assignment is refused. The check
        // comes before any change: the old count must still be there afterwards.
        var e = Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vec3.Zero, Vec3.One]);
        Assert.Contains("mesh 'Quad'", e.Message);
        Assert.Equal(count, mesh.VertexCount);

        // With the count unchanged the normals stay, though the positions moved. One vertex more,
        // and they no longer match, so normals, uvs and colours are emptied rather than kept at
        // the wrong length.
        mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();
        Assert.Equal(count, mesh.Normals.Length);
        mesh.Vertices = [.. mesh.Vertices, Vec3.Up];
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.Uvs);
        Assert.Empty(mesh.Colors);
    }

    [Fact]
    public void A_renderer_bounds_are_the_mesh_bounds_carried_into_the_world()
    {
        using var scene = new RenderScene();
        var renderer = scene.Cube("cube", new Vec3(10f, 0f, 0f));
        renderer.Transform.LocalScale = new Vec3(2f, 4f, 1f);
        renderer.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        var bounds = renderer.Bounds;
        Assert.True((bounds.Center - new Vec3(10f, 0f, 0f)).Magnitude < 1e-4f, $"centre {bounds.Center}");
        // A quarter turn about y swaps the x and z sizes.
        Assert.True((bounds.Size - new Vec3(1f, 4f, 2f)).Magnitude < 1e-4f, $"size {bounds.Size}");
    }

    [Fact]
    public void Shapes_have_outward_normals_and_clockwise_front_faces()
    {
        foreach (var mesh in new[] { MeshShapes.Cube(), MeshShapes.Sphere(), MeshShapes.Quad() })
        {
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges points to the side from which the corners run
                // clockwise. For corners at the origin, up and right it is (0, 0, -1), towards a
                // viewer who looks along +z with x to the right. A positive dot product with the
                // stored normal means winding and normal agree.
                var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (face.SqrMagnitude < 1e-12f) continue; // the sphere's poles
                Assert.True(Vec3.Dot(face, n[t[i]]) > 0f, $"{mesh.Name} triangle {i / 3} winds the wrong way");
                // The quad is left out because it is flat: the way from its centre to a corner
                // lies in its plane, so the dot product with the normal would be 0.
                if (mesh.Name != "Quad") Assert.True(Vec3.Dot(n[t[i]], v[t[i]] - mesh.Bounds.Center) > 0f, $"{mesh.Name} normal points inwards");
            }
        }
    }

    [Fact]
    public void Recalculated_normals_point_out_of_clockwise_faces()
    {
        // The cube has 24 vertices, four to a face, so no vertex is shared between faces and the
        // recalculated normals stay as sharp as the stored ones.
        var mesh = MeshShapes.Cube();
        var expected = mesh.Normals;
        mesh.RecalculateNormals();
        for (var i = 0; i < expected.Length; i++) Assert.True((expected[i] - mesh.Normals[i]).Magnitude < 1e-5f);
    }

    /// <summary>
    /// Two indices leave a triangle short and three leave half a line over. With three vertices the
    /// valid range is 0 to 2, so 3 and -1 are refused on either side.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, MeshTopology.Triangles, "do not make whole")]
    [InlineData(new[] { 0, 1, 2 }, MeshTopology.Lines, "do not make whole")]
    [InlineData(new[] { 0, 1, 3 }, MeshTopology.Triangles, "index 3 is outside")]
    [InlineData(new[] { -1, 0 }, MeshTopology.Lines, "index -1 is outside")]
    public void Indices_must_make_whole_primitives_of_existing_vertices(int[] indices, MeshTopology topology, string message)
    {
        var mesh = new Mesh("tri") { Vertices = [Vec3.Zero, Vec3.Up, Vec3.Right] };
        // ThrowsAny also accepts types derived from ArgumentException, whereas Throws would want
        // that exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => mesh.SetIndices(indices, topology));
        Assert.Contains(message, e.Message);
        Assert.Contains("'tri'", e.Message);
    }

    [Fact]
    public void Attributes_need_one_entry_per_vertex_or_none()
    {
        var mesh = new Mesh("m") { Vertices = [Vec3.Zero, Vec3.Up] };
        Assert.Throws<ArgumentException>(() => mesh.Normals = [Vec3.Up]);
        // An empty array is the way to say the mesh has no such attribute, so it is accepted for
        // any vertex count.
        mesh.Normals = [];
        mesh.Colors = [Color4.Red, Color4.Blue];
        Assert.Equal(2, mesh.Colors.Length);
    }

    [Fact]
    public void A_mesh_made_not_readable_keeps_its_data_until_the_device_has_it()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        var renderer = scene.Cube("cube", Vec3.Zero);
        var mesh = renderer.GetComponent<MeshFilter>()!.Mesh!;
        // Read while the data is still open, to compare with the bounds reported after the upload.
        var bounds = mesh.Bounds;
        mesh.Apply(makeNoLongerReadable: true);
        Assert.False(mesh.IsReadable);
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices);
        Assert.Throws<InvalidOperationException>(() => mesh.SetIndices([0, 1, 2]));

        var upload = scene.Frame().Single(c => c.Kind == RecordedCommandKind.UploadMesh);
        Assert.Same(mesh, upload.Mesh);
        Assert.Equal(bounds, mesh.Bounds);
        // Counts and bounds must outlive the vertex data: 6 faces of 2 triangles make 36 indices,
        // and 6 faces of 4 corners make 24 vertices.
        Assert.Equal(36, mesh.GetIndexCount(0));
        Assert.Equal(24, mesh.VertexCount);
        // Still drawn from the device's copy; a second upload has nothing to read and fails plainly.
        Assert.Single(scene.Frame(), c => c.Kind == RecordedCommandKind.DrawMesh);
        var e = Assert.Throws<InvalidOperationException>(() => scene.Device.UploadMesh(mesh));
        Assert.Contains("not readable", e.Message);
    }

    [Theory]
    [InlineData(70_000, MeshTopology.Triangles, 65_535)]
    [InlineData(70_000, MeshTopology.Lines, 65_535)]
    [InlineData(300, MeshTopology.Triangles, 100)]
    [InlineData(30, MeshTopology.Lines, 65_535)]
    public void Large_sub_meshes_split_into_chunks_of_16_bit_indices_with_every_primitive_whole(int vertexCount, MeshTopology topology, int max)
    {
        var stride = topology == MeshTopology.Lines ? 2 : 3;
        // A strip of primitives over every vertex, with shared vertices between neighbours.
        var indices = new List<int>();
        for (var i = 0; i + stride <= vertexCount; i += stride - 1)
            for (var k = 0; k < stride; k++) indices.Add(i + k);
        var chunks = MeshChunk.Split([.. indices], topology, max);
        // Those repeats can cost one chunk more than plain division gives, so the comparer allows
        // it. For 300 vertices and a limit of 100, division gives 3, but a chunk holds at most 49
        // triangles (99 vertices), and the 149 triangles need 4.
        Assert.Equal(vertexCount > max ? (vertexCount + max - 1) / max : 1, chunks.Count, (a, b) => a <= b && b <= a + 1);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            // With at most 65,535 vertices the highest local index is 65,534, which fits in 16
            // bits.
            Assert.True(chunk.SourceVertices.Length <= max);
            Assert.Equal(0, chunk.Indices.Length % stride);
            Assert.Equal(chunk.SourceVertices.Length, chunk.SourceVertices.Distinct().Count());
            // SourceVertices maps a chunk's local index back to the mesh's vertex. Joined in chunk
            // order, the result must equal the input, so no primitive is lost, cut or moved.
            rebuilt.AddRange(chunk.Indices.Select(i => chunk.SourceVertices[i]));
        }
        Assert.Equal(indices, rebuilt);
    }
}
