/*
 * Checks when renderers share a material and when one gets its own. SharedMaterial gives the
 * object that is assigned, so a change through it shows on all its users. Reading Material has a
 * side effect: the first read copies the shared material and puts the copy in its place, and later
 * reads return that copy until SharedMaterial is set again.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering;

public sealed class MaterialSharingTests
{
    [Fact]
    public void A_shared_material_changes_every_renderer_that_uses_it()
    {
        using var scene = new RenderScene();
        var shared = new Material(ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.Standard));
        var a = scene.Cube("a", Vec3.Zero, material: shared);
        var b = scene.Cube("b", Vec3.Zero, material: shared);
        a.SharedMaterial!.Color = Color4.Red;
        Assert.Same(a.SharedMaterial, b.SharedMaterial);
        Assert.Equal(Color4.Red, b.SharedMaterial!.Color);
    }

    [Fact]
    public void A_renderer_own_material_is_a_copy_made_once_and_changes_stay_with_it()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        // Queue and _Glow are given values of their own here, so that finding them on the copy
        // shows they were carried over.
        var shared = new Material(ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.Standard)) { RenderQueue = 2100 };
        shared.SetFloat("_Glow", 2f);
        shared.SetPassEnabled("Forward", true);
        var a = scene.Cube("a", Vec3.Zero, material: shared);
        var b = scene.Cube("b", Vec3.Zero, material: shared);

        // This read makes the copy, so it must come before the checks on SharedMaterial, which
        // from now on returns the copy for this renderer.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared.Shader, own.Shader);
        Assert.Equal(2100, own.RenderQueue);
        Assert.Equal(2f, own.GetFloat("_Glow"));

        own.Color = Color4.Green;
        own.SetFloat("_Glow", 5f);
        // White is the colour the shared material started with; it and the glow of 2 must survive
        // the changes made to the copy.
        Assert.Equal(Color4.White, shared.Color);
        Assert.Equal(2f, shared.GetFloat("_Glow"));
        Assert.Same(shared, b.SharedMaterial);

        var drawn = scene.Frame().Where(c => c.Kind == RecordedCommandKind.DrawMesh).Select(c => c.Material).ToList();
        // Both materials must reach the device: the copy through a, the shared one through b.
        Assert.Contains(own, drawn);
        Assert.Contains(shared, drawn);
    }

    [Fact]
    public void Setting_a_shared_material_again_ends_the_own_copy()
    {
        using var scene = new RenderScene();
        var shader = ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.UnlitColor);
        var first = new Material(shader);
        var renderer = scene.Cube("a", Vec3.Zero, material: first);
        var own = renderer.Material!;
        var next = new Material(shader);
        renderer.SharedMaterial = next;
        // The first read after the assignment makes a new copy, this time of next. It therefore
        // equals neither next itself nor the earlier copy.
        Assert.NotSame(next, renderer.Material);
        Assert.NotSame(own, renderer.Material);
        // By now SharedMaterial is the new copy as well, so the list of materials must hold that
        // same single object.
        Assert.Equal([renderer.SharedMaterial], renderer.Materials);
    }

    [Fact]
    public void A_material_render_queue_defaults_to_its_shader_and_can_go_back_to_it()
    {
        using var scene = new RenderScene();
        var shader = ShaderFile.Parse("#queue transparent\n#vertex\nv\n#fragment\nf\n", "Glass");
        var material = new Material(shader);
        Assert.Equal(RenderQueues.Transparent, material.RenderQueue);
        material.RenderQueue = 1500;
        Assert.Equal(1500, material.RenderQueue);
        // -1 is not a queue but the sign for no override: the material then reports its shader's
        // queue again.
        material.RenderQueue = -1;
        Assert.Equal(RenderQueues.Transparent, material.RenderQueue);
    }
}
