/*
 * Checks what cameras send to the graphics device, by reading recorded commands instead of pixels.
 * A test fills a RenderScene with cameras and cubes, calls Frame to draw, and compares the draws
 * or the raw commands with an expected order. Frame hands back the commands of that one frame,
 * while the scene's Device keeps recording across frames until ClearRecording, which matters
 * wherever a test counts uploads. Order is part of nearly all expectations here: cameras by depth,
 * then renderers by queue and distance, then sub-meshes and passes.
 */
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering;

public sealed class CameraDrawingTests
{
    /// <summary>
    /// The mask has one bit per layer, and -1 sets them all. Layer 31 is the sign bit, so 1
    /// &lt;&lt; 31 is a negative int; a test for mask &amp; bit being greater than zero instead of
    /// non-zero would lose that layer.
    /// </summary>
    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, ~(1 << 5), false)]
    [InlineData(31, 1 << 31, true)]
    [InlineData(3, 0, false)]
    public void A_camera_draws_only_the_layers_in_its_culling_mask(int layer, int mask, bool drawn)
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f), cullingMask: mask);
        scene.Cube("cube", Vec3.Zero, layer);
        Assert.Equal(drawn ? ["cam:cube"] : [], RenderScene.Draws(scene.Frame()));
    }

    [Fact]
    public void Renderers_outside_the_view_or_disabled_are_not_drawn()
    {
        using var scene = new RenderScene();
        // The camera is not turned and looks along +z from z = -5, so z = -10 lies behind it and z
        // = 2000 past its far plane.
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("ahead", Vec3.Zero);
        scene.Cube("behind", new Vec3(0f, 0f, -10f));
        scene.Cube("far left", new Vec3(-100f, 0f, 0f));
        scene.Cube("beyond far", new Vec3(0f, 0f, 2000f));
        scene.Cube("off", new Vec3(0.5f, 0f, 0f)).Enabled = false;
        var hidden = scene.Cube("hidden", new Vec3(-0.5f, 0f, 0f));
        hidden.Node.SetActive(false);
        // Only partly in view: its box reaches into the frustum, so it is drawn.
        scene.Cube("edge", new Vec3(0f, 0f, -4.5f));
        // Nearest first: the edge cube's centre is 0.5 from the camera, the other one's is 5 away.
        // The edge cube spans z -5 to -4, so part of it is nearer than the near plane.
        Assert.Equal(["cam:edge", "cam:ahead"], RenderScene.Draws(scene.Frame()));
    }

    [Fact]
    public void Cameras_draw_by_ascending_depth_then_enable_order_and_the_UI_comes_last()
    {
        using var scene = new RenderScene();
        // The overlay is created first yet must draw last, so depth has to outrank enable order.
        // The two cameras at depth -1 tie, and there the enable order decides.
        scene.Camera("overlay", new Vec3(0f, 0f, -5f), depth: 10f).ClearMode = CameraClearMode.DepthOnly;
        scene.Camera("main", new Vec3(0f, 0f, -5f), depth: -1f);
        scene.Camera("second", new Vec3(0f, 0f, -5f), depth: -1f);
        scene.Cube("cube", Vec3.Zero);
        // The result is dropped, so the call matters just for its effect on the world: the frame
        // below is expected to hold a DrawUi command after the cameras' work.
        _ = Qim.Engine.UI.UiSystem.Of(scene.World);
        var frame = scene.Frame();
        Assert.Equal(["main:cube", "second:cube", "overlay:cube"], RenderScene.Draws(frame));
        var kinds = frame.Select(c => c.Kind).ToList();
        Assert.Equal(RecordedCommandKind.BeginFrame, kinds[0]);
        Assert.Equal([RecordedCommandKind.DrawUi, RecordedCommandKind.EndFrame], kinds[^2..]);
        var clears = frame.Where(c => c.Kind == RecordedCommandKind.Clear).Select(c => c.ClearFlags).ToList();
        // Listed in draw order. The overlay's DepthOnly mode leaves out the colour, so what the
        // earlier cameras drew stays visible under it.
        Assert.Equal([ClearFlags.All, ClearFlags.All, ClearFlags.Depth | ClearFlags.Stencil], clears);
    }

    [Fact]
    public void Without_a_camera_the_screen_is_still_cleared_and_without_a_device_nothing_is_drawn()
    {
        using var scene = new RenderScene();
        scene.Cube("cube", Vec3.Zero);
        var frame = scene.Frame();
        Assert.Single(frame, c => c.Kind == RecordedCommandKind.Clear && c.Color == Color4.Black);
        Assert.DoesNotContain(frame, c => c.Kind == RecordedCommandKind.DrawMesh);

        // The system loses its device, but scene.Device still refers to the recorder, so its list
        // can be checked. A camera is added so that the cube would now be drawn if a device were
        // set; an empty list then can't be blamed on a missing camera.
        scene.System.Device = null;
        scene.Device.ClearRecording();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Test.Step();
        Assert.Empty(scene.Device.Commands);
    }

    [Fact]
    public void Opaque_queues_draw_front_to_back_then_transparent_ones_back_to_front()
    {
        using var scene = new RenderScene();
        // Seen from z = -10, the cubes at -5, 0 and 5 are 5, 10 and 15 away. The background is
        // created last and lies in the middle but draws first, since the queue is compared before
        // distance. The solid cubes are created far first, the reverse of the expected order.
        scene.Camera("cam", new Vec3(0f, 0f, -10f));
        var shader = ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.UnlitColor);
        Material Transparent(string name) => new(shader) { Name = name, RenderQueue = RenderQueues.Transparent };
        scene.Cube("glass far", new Vec3(0f, 0f, 5f), material: Transparent("glass far"));
        scene.Cube("solid far", new Vec3(0f, 0f, 5f));
        scene.Cube("glass near", new Vec3(0f, 0f, -5f), material: Transparent("glass near"));
        scene.Cube("solid near", new Vec3(0f, 0f, -5f));
        scene.Cube("background", new Vec3(0f, 0f, 0f), material: new Material(shader) { Name = "background", RenderQueue = RenderQueues.Background });
        Assert.Equal(["cam:background", "cam:solid near", "cam:solid far", "cam:glass far", "cam:glass near"], RenderScene.Draws(scene.Frame()));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_material_and_the_forward_passes_of_its_shader()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        // Passes are numbered in file order: 0 Forward, 1 Outline, 2 Rim. A pass without a #tag
        // line is found by its own name, so Forward and Rim both answer to the Forward tag and
        // Outline to its own.
        var shader = ShaderFile.Parse("""
            #pass Forward
            #vertex
            void main() {}
            #fragment
            void main() {}
            #pass Outline
            #vertex
            void main() {}
            #fragment
            void main() {}
            #pass Rim
            #tag Forward
            #vertex
            void main() {}
            #fragment
            void main() {}
            """, "Test/ThreePass");
        var renderer = scene.Cube("cube", Vec3.Zero, material: new Material(shader) { Name = "first" });
        var mesh = renderer.GetComponent<MeshFilter>()!.Mesh!;
        // The cube already has sub-mesh 0; these calls add 1 and 2. With two materials set below,
        // sub-mesh 2 is the one left without any.
        mesh.SetIndices([0, 1, 2], MeshTopology.Triangles, 1);
        mesh.SetIndices([0, 1], MeshTopology.Lines, 2);
        var second = new Material(shader) { Name = "second" };
        // Passes are switched off by name, not by tag, and per material: the second material loses
        // pass 2, while the first keeps it.
        second.SetPassEnabled("Rim", false);
        renderer.SharedMaterials = [renderer.SharedMaterial, second];

        var draws = scene.Frame().Where(c => c.Kind == RecordedCommandKind.DrawMesh).Select(c => (c.SubMesh, c.Material!.Name, c.Pass)).ToList();
        // Sub-mesh 2 has no material and is not drawn; the outline pass waits for a draw that asks for its tag.
        Assert.Equal([(0, "first", 0), (0, "first", 2), (1, "second", 0)], draws);

        // Culls once and reuses the result for two direct draws. The recording is cleared first,
        // so the list holds nothing from the frame above.
        var culled = scene.System.CameraRenderer.Cull(scene.System.Cameras[0], scene.System.Renderers);
        scene.Device.ClearRecording();
        var outline = new Material(shader) { Name = "outline" };
        scene.System.CameraRenderer.DrawRenderers(scene.Device, scene.System.Cameras[0].View, culled, DrawFilter.All with { Tags = ["Outline"] });
        // An override replaces the material and pass of each draw but not the choice of
        // sub-meshes, so sub-mesh 2 is still skipped. LayerMask = 1 is the bit of layer 0, where
        // the cube is.
        scene.System.CameraRenderer.DrawRenderers(scene.Device, scene.System.Cameras[0].View, culled, DrawFilter.All with { OverrideMaterial = outline, OverridePass = 1, LayerMask = 1 });
        var again = scene.Device.OfKind(RecordedCommandKind.DrawMesh).Select(c => (c.SubMesh, c.Material!.Name, c.Pass)).ToList();
        Assert.Equal([(0, "first", 1), (1, "second", 1), (0, "outline", 1), (1, "outline", 1)], again);
    }

    [Fact]
    public void Meshes_and_shaders_reach_the_device_once_and_again_after_a_change()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        var renderer = scene.Cube("cube", Vec3.Zero);
        scene.Frame();
        scene.Frame();
        // Counted over both frames: the first uploads and compiles, the second must reuse what the
        // device has.
        Assert.Single(scene.Device.OfKind(RecordedCommandKind.UploadMesh));
        Assert.Single(scene.Device.OfKind(RecordedCommandKind.CompileShader));
        var mesh = renderer.GetComponent<MeshFilter>()!.Mesh!;
        // Assigning the vertices is what marks the mesh as changed; the next frame uploads it
        // again, which makes 2 in total.
        mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();
        scene.Frame();
        Assert.Equal(2, scene.Device.OfKind(RecordedCommandKind.UploadMesh).Count());
    }
}
