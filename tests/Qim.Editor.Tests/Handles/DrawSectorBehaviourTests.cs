/*
 * Checks the sector that a rotation handle draws while it is dragged: its mesh, its colours, and
 * the pointer and tick ring that go with it. The behaviour finds those parts by name under the
 * handle, so Sector builds the whole hierarchy before it steps the world. SetInitDir chooses the
 * axis and start direction, DrawSector sweeps an angle from there, and EndDrawSector empties the
 * sweep and hides the pointer. Tests follow that order of calls.
 */
using Qim.Engine.Editor;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Editor.Tests.Handles;

public sealed class DrawSectorBehaviourTests : IDisposable
{
    private readonly TestWorld _test = new();
    private readonly Node _handle;

    public DrawSectorBehaviourTests() => _handle = _test.Spawn("handle");

    public void Dispose() => _test.Dispose();

    private Node Child(Node parent, string name, bool renderer = false)
    {
        var node = _test.Spawn(name);
        node.Transform.SetParent(parent.Transform, keepWorld: false);
        if (renderer)
        {
            node.AddComponent<MeshFilter>().Shape = "Quad";
            // Each renderer gets a material of its own, so colouring one part leaves the others
            // alone.
            node.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaderSource.UnlitColor);
        }
        return node;
    }

    /// <summary>
    /// With complete set to false the third pointer is named trans_pointer_w, so the behaviour
    /// finds no trans_pointer_z.
    /// </summary>
    private DrawSectorBehaviour Sector(bool complete = true)
    {
        var kedu = Child(_handle, "trans_kedu");
        Child(kedu, "kedu", renderer: true);
        Child(kedu, "keduBG", renderer: true);
        foreach (var axis in new[] { "x", "y", complete ? "z" : "w" })
            Child(Child(_handle, "trans_pointer_" + axis), "point", renderer: true);
        var sector = Child(_handle, "sector").AddComponent<DrawSectorBehaviour>();
        // The step comes last because the behaviour needs its sibling parts in place when it first
        // runs.
        _test.Step();
        return sector;
    }

    private static readonly Color4 BrightX = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The dim colour is the bright one with its red scaled to 0.3 and alpha unchanged.
    /// </summary>
    private static readonly Color4 DimX = new(0.3f, 0f, 0f, 1f);

    /// <summary>
    /// There is one step per two degrees, rounded down, and at least 4. Angles outside a turn wrap:
    /// 500 becomes 140 and gives 70, -400 becomes 320 and gives 160, while 720 counts as a full
    /// turn and not as zero. The colour is bright when the angle, rounded to a whole degree, is a
    /// multiple of 45: 44.6 rounds to 45, but 44.4 rounds to 44.
    /// </summary>
    public static TheoryData<float, int, bool> Sweeps => new()
    {
        // drawn angle, ring steps n, snapped (bright) colour
        { 0f, 4, true },
        { 90f, 45, true },
        { 10f, 5, false },
        { 44.6f, 22, true },
        { 0.4f, 4, true },
        { 44.4f, 22, false },
        { -400f, 160, false },
        { 360f, 180, true },
        { 720f, 180, true },
        { 500f, 70, false },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sweep_has_two_vertices_per_step_and_snaps_its_colour_every_45_degrees(float angle, int steps, bool snapped)
    {
        var sector = Sector();
        sector.SetInitDir(0f, 0f, 1f, HandleAxis.X);
        sector.DrawSector(angle);

        var mesh = sector.SectorMesh!;
        // n steps have n + 1 vertex pairs and two triangles per step: a sweep of 90 gives 92
        // vertices and 270 indices.
        Assert.Equal(2 * steps + 2, mesh.VertexCount);
        Assert.Equal(6 * steps, mesh.Triangles.Length);
        Assert.Equal(snapped ? BrightX : DimX, sector.ActivePointerColor);
        var kedu = _handle.Transform.Find("trans_kedu/kedu")!.Node.GetComponent<Renderer>()!;
        Assert.Equal(snapped ? BrightX : DimX, kedu.Material!.Color);
    }

    [Fact]
    public void A_quarter_sweep_ends_a_quarter_turn_from_the_start_and_turns_the_pointer_there()
    {
        var sector = Sector();
        sector.drawRadius = 2f;
        sector.drawInnerRadius = 1f;
        // Up from the handle: seen about X from forward, that is 270 degrees.
        sector.SetInitDir(0f, 1f, 0f, HandleAxis.X);
        sector.DrawSector(90f);

        Assert.Equal(270f, sector.startAngle, 3);
        var v = sector.SectorMesh!.Vertices;
        var p = sector.Transform.LocalPosition;
        // Vertex pairs run outer, inner; the first pair points along the start direction.
        Assert.True((v[0] - (p + new Vec3(0f, 2f, 0f))).Magnitude < 1e-4f, v[0].ToString());
        Assert.True((v[1] - (p + new Vec3(0f, 1f, 0f))).Magnitude < 1e-4f, v[1].ToString());
        // 270 + 90 is a full turn, which is forward again, so the last outer vertex lies 2 along
        // z.
        Assert.True((v[^2] - (p + new Vec3(0f, 0f, 2f))).Magnitude < 1e-4f, v[^2].ToString());
        // The remainder makes 0 and 360 equal, since either may describe the pointer's final
        // angle.
        Assert.Equal(360f, sector.ActivePointer!.LocalEulerAngles.X % 360f + 360f, 2);
    }

    [Fact]
    public void With_the_default_radii_every_pair_coincides_and_an_empty_sweep_sits_on_the_start()
    {
        var sector = Sector();
        sector.SetInitDir(1f, 0f, 0f, HandleAxis.Y);
        sector.EndDrawSector();
        var v = sector.SectorMesh!.Vertices;
        // An empty sweep still has the minimum of 4 steps, hence 2 * 4 + 2 vertices.
        Assert.Equal(10, v.Length);
        // Outer and inner radius are both 1.104 by default, so the ring has no width until a
        // caller sets them.
        Assert.All(v, q => Assert.True((q - (sector.Transform.LocalPosition + new Vec3(1.104f, 0f, 0f))).Magnitude < 1e-4f, q.ToString()));
        Assert.False(_handle.Transform.FindChild("trans_pointer_y")!.Node.ActiveSelf);
    }

    /// <summary>
    /// A direction equal to the start gives 360 and not 0, and so does the zero vector, which has
    /// no direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, 270f)]
    [InlineData(1f, 0f, 0f, 360f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 360f)]
    public void Signed_angles_run_from_just_above_0_to_360(float x, float y, float z, float expected) =>
        Assert.Equal(expected, DrawSectorBehaviour.SignedAngleBetween(new Vec3(1f, 0f, 0f), new Vec3(x, y, z), new Vec3(0f, 0f, 1f)), 4);

    [Fact]
    public void An_axis_other_than_x_y_or_z_hides_the_pointers_and_keeps_the_sector_axis()
    {
        var sector = Sector();
        sector.SetInitDir(0f, 0f, 1f, HandleAxis.Z);
        sector.SetInitDir(0f, 0f, 1f, HandleAxis.Free);
        // Free has no sector of its own, so the z axis from the call before stays set.
        Assert.Equal(SectorDir.z, sector.m_SecrorAxis);
        Assert.All(new[] { "x", "y", "z" }, a => Assert.False(_handle.Transform.FindChild("trans_pointer_" + a)!.Node.ActiveSelf));
        Assert.Equal(0f, sector.getDirAngle(Vec3.Up));
    }

    [Fact]
    public void The_tick_ring_shows_with_the_axis_colour_and_hides_again()
    {
        var sector = Sector();
        sector.SetInitDir(0f, 0f, 1f, HandleAxis.Y);
        sector.SetKeduActive(true);
        var ring = _handle.Transform.FindChild("trans_kedu")!;
        Assert.True(ring.Node.ActiveSelf);
        // The ring takes its colour from the axis given to SetInitDir, so that call has to come
        // before the ring is shown.
        Assert.Equal(new HandleColors().YColor, ring.Find("keduBG")!.Node.GetComponent<Renderer>()!.Material!.Color);
        sector.SetKeduActive(false);
        Assert.False(ring.Node.ActiveSelf);
    }

    [Fact]
    public void A_missing_part_is_reported_once_and_the_sector_still_draws()
    {
        var sector = Sector(complete: false);
        sector.SetInitDir(0f, 0f, 1f, HandleAxis.Z);
        sector.DrawSector(30f);
        Assert.Equal(2 * 15 + 2, sector.SectorMesh!.VertexCount);
        sector.EndDrawSector();
        // Three calls need the missing pointer, yet only one warning may name it; the mesh does
        // not depend on it.
        Assert.Single(_test.Messages(LogType.Warning), m => m.Contains("'trans_pointer_z'"));
    }
}
