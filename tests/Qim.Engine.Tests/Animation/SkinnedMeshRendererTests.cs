/*
 * Checks that SkinnedMeshRenderer deforms a mesh by its bones and refuses skin data that does not
 * fit. The first test builds a two-bone arm in a test world, binds it, turns the lower bone, steps
 * one frame and reads the mesh that was drawn. The second calls SetSkin with bad input and reads
 * the exception messages.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Animation;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Vertices_follow_their_bones_by_weight_after_the_late_callbacks()
    {
        var body = _t.Spawn("Body");
        body.Transform.LocalPosition = new Vec3(10, 0, 0);
        var upper = new Engine.Scenes.Node("Upper", body.Scene!);
        upper.Transform.SetParent(body.Transform, keepWorld: false);
        var lower = new Engine.Scenes.Node("Lower", body.Scene!);
        lower.Transform.SetParent(upper.Transform, keepWorld: false);
        lower.Transform.LocalPosition = new Vec3(1, 0, 0);
        var mesh = new Mesh("arm") { Vertices = [new Vec3(0.5f, 0, 0), new Vec3(1, 0, 0), new Vec3(2, 0, 0)] };
        mesh.Triangles = [0, 1, 2];
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        // The skin is bound while both bones are unrotated, so the bone positions at this call are
        // the rest pose. The rotation set further down is what moves the vertices.
        skin.SetSkin(mesh, [upper.Transform, lower.Transform], [SkinWeight.Single(0), SkinWeight.Blend(0, 1, 0.5f), SkinWeight.Single(1)]);
        skin.SharedMaterial = new Material(ShaderLibrary.Of(_t.World).Find(BuiltinShaderSource.UnlitColor));

        var camera = _t.Spawn("Camera");
        camera.Transform.LocalPosition = new Vec3(10, 0, -5);
        camera.AddComponent<Camera>();

        lower.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        _t.Step();
        var drawn = skin.SourceMesh!.Vertices;
        Assert.True((drawn[0] - new Vec3(0.5f, 0, 0)).Magnitude < 1e-5f);
        // This vertex lies 1 unit beyond the lower bone's pivot at x = 1. Turning it 90 degrees
        // about Z swings that unit from +X to +Y, so (2, 0, 0) becomes (1, 1, 0).
        Assert.True((drawn[2] - new Vec3(1, 1, 0)).Magnitude < 1e-5f, drawn[2].ToString());
        // The elbow vertex sits on the pivot, which neither bone moves.
        Assert.True((drawn[1] - new Vec3(1, 0, 0)).Magnitude < 1e-5f);
        // Bounds are in world space, unlike the vertices: the body stands at x = 10, so the tip at
        // (1, 1, 0) is found at (11, 1, 0).
        Assert.True(skin.Bounds.Contains(new Vec3(11, 1, 0)));
        Assert.Contains(_t.Device.Commands, c => c.Mesh == skin.SourceMesh);
        // The bind mesh itself is left as it was.
        Assert.Equal(new Vec3(2, 0, 0), mesh.Vertices[2]);
    }

    [Fact]
    public void A_weight_naming_a_missing_bone_or_a_count_mismatch_is_refused()
    {
        var body = _t.Spawn("Body");
        var mesh = new Mesh("m") { Vertices = [Vec3.Zero] };
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        Assert.Contains("only 1 bones", Assert.Throws<ArgumentException>(() => skin.SetSkin(mesh, [body.Transform], [SkinWeight.Single(1)])).Message);
        Assert.Contains("1 vertices but 2", Assert.Throws<ArgumentException>(() => skin.SetSkin(mesh, [body.Transform], [default, default])).Message);
    }
}
