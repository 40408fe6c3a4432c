/*
 * Checks the outline feature by rendering frames in a headless FeatureScene and comparing the
 * recorded command text, draws, profile names and log messages with expected values. Tests that
 * concern only settings skip the scene, call Create directly and read the resulting pass and its
 * filter. In a scene, Add already builds the pass, so settings that shape it are given beforehand,
 * and Frame has to run before commands or draws are read.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class AvatarIconOutlineTests
{
    /// <summary>
    /// Expected when PassNames is null or empty. The order counts too, because Assert.Equal
    /// compares the two sequences element by element.
    /// </summary>
    private static readonly string[] s_defaultTags = ["SRPDefaultUnlit", "UniversalForward", "UniversalForwardOnly", "LightweightForward"];

    [Fact]
    public void With_the_default_settings_the_pass_draws_no_object_and_composites_an_empty_outline_every_frame()
    {
        // The size reappears in the expected GetTemporary lines, so the two change together.
        using var scene = new FeatureScene(640, 360);
        scene.Scene.Cube("cube", Vec3.Zero);
        var outline = scene.Add(new AvatarIconOutline());
        // Two frames are rendered because the command checks read the last one, while the warning
        // count covers both.
        scene.Frame();
        scene.Frame();
        Assert.Empty(scene.Scene.Test.Messages(LogType.Error));

        // The mask is cleared in colour only, since its depth belongs to the camera. The blur goes
        // along x from _tmpTexID1 to _tmpTexID2 and along y back again, so the finished mask ends
        // in _tmpTexID1, the source of the composite in pass 5.
        Assert.Equal([
            "GetTemporary _tmpTexID1 640x360", "GetTemporary _tmpTexID2 640x360",
            "SetRenderTarget _tmpTexID1 depth Active", "Clear Color (0, 0, 0, 0)",
            "BeginSample AvatarIconOutlineFeature",
            "SetGlobalVector _BlurDirection (1.5, 0, 0, 0)", "Blit _tmpTexID1 -> _tmpTexID2 pass 3",
            "SetGlobalVector _BlurDirection (0, 1.5, 0, 0)", "Blit _tmpTexID2 -> _tmpTexID1 pass 3",
            "SetGlobalVector _OutlineColor (1, 0, 0, 0.05)", "Blit _tmpTexID1 -> CameraColor pass 5",
            "EndSample AvatarIconOutlineFeature",
            "ReleaseTemporary _tmpTexID1", "ReleaseTemporary _tmpTexID2",
        ], scene.Commands());
        // Only the camera's own cube is drawn; the empty pass-index list is said once, not every frame.
        Assert.Equal(["cam:cube"], RenderScene.Draws(scene.Device.LastFrame));
        Assert.Single(scene.Scene.Test.Messages(LogType.Warning), m => m.Contains("pass-index list is empty"));
        Assert.Equal(["cam", "AvatarIconOutlinePass", "AvatarIconOutlineFeature"], scene.Pipeline.Profile.Names);
        Assert.Equal(PassEvent.AfterOpaques, outline.avatarIconOutlinePass!.Event);
        // The mask picture shares the camera's depth.
        var mask = scene.Device.LastFrame.First(c => c.Kind == RecordedCommandKind.SetRenderTarget && c.Target?.Name == "_tmpTexID1");
        Assert.Equal("cam picture", mask.DepthTarget!.Name);
    }

    [Fact]
    public void Filtered_objects_are_drawn_with_the_first_listed_shader_pass_into_the_mask_and_the_list_is_shared()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("avatar", Vec3.Zero, layer: 9);
        scene.Scene.Cube("other", Vec3.Zero, layer: 2);
        var material = new Material(Engine.Rendering.Shader.Find(AvatarIconOutline.DefaultShader)) { Name = "outline" };
        // The mask 1 << 9 lets layer 9 through and keeps out layer 2, so 'avatar' is filtered in
        // and 'other' is not. The pass-index list is left empty here and filled after Add.
        var outline = new AvatarIconOutline { settings = { overrideMaterial = material, filterSettings = { LayerMask = 1 << 9 }, BlurSize = 2f } };
        scene.Add(outline);
        // One list object: an entry added through the settings is the pass's too.
        outline.settings.overrideMaterialPassIndexList.Add(1);
        Assert.Same(outline.settings.overrideMaterialPassIndexList, outline.avatarIconOutlinePass!.overrideMaterialPassIndexList);
        scene.Frame();

        // The camera draws both cubes first with their own materials; then 'avatar' alone is drawn
        // again with pass 1, the index added to the list above.
        var draws = scene.Draws().Select(c => (c.Material!.Name, c.Pass)).ToList();
        Assert.Equal([("avatar", 0), ("other", 0), ("outline", 1)], draws);
        var maskDraw = scene.Device.LastFrame.ToList();
        // Cuts the frame off just before the first draw with the outline material. The last
        // SetRenderTarget in what remains is the target that was bound for that draw.
        var bound = maskDraw.Take(maskDraw.FindIndex(c => c.Kind == RecordedCommandKind.DrawMesh && c.Material == material))
            .Last(c => c.Kind == RecordedCommandKind.SetRenderTarget);
        Assert.Equal("_tmpTexID1", bound.Target!.Name);
        Assert.Contains("SetGlobalVector _BlurDirection (0, 2, 0, 0)", scene.Commands());
    }

    /// <summary>
    /// Null and an empty array both fall back to the defaults, while a filled array replaces them
    /// and is not added to them.
    /// </summary>
    public static TheoryData<string[]?, string[]> TagCases => new()
    {
        { null, s_defaultTags },
        { [], s_defaultTags },
        { ["AvatarMask", "Extra"], ["AvatarMask", "Extra"] },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void Without_pass_names_the_four_default_shader_tags_are_drawn(string[]? names, string[] expected)
    {
        var feature = new AvatarIconOutline { settings = { filterSettings = { PassNames = names } } };
        feature.Create();
        Assert.Equal(expected, feature.avatarIconOutlinePass!.ShaderTags);
    }

    /// <summary>
    /// The two ranges meet without overlapping: opaque ends at OpaqueLast and transparent starts
    /// one above it. Only the transparent case sorts back to front.
    /// </summary>
    [Theory]
    [InlineData(AvatarIconOutline.RenderQueueType.Opaque, 0, RenderQueues.OpaqueLast, false)]
    [InlineData(AvatarIconOutline.RenderQueueType.Transparent, RenderQueues.OpaqueLast + 1, int.MaxValue, true)]
    public void The_queue_type_chooses_the_range_and_the_sorting(AvatarIconOutline.RenderQueueType type, int min, int max, bool backToFront)
    {
        var feature = new AvatarIconOutline { settings = { filterSettings = { RenderQueueType = type, LayerMask = 5 } } };
        feature.Create();
        var filter = feature.avatarIconOutlinePass!.Filter;
        // The layer mask 5 arrives unchanged, and the rendering layer mask, which the settings
        // here do not touch, has all its bits set.
        Assert.Equal((min, max, backToFront, 5, uint.MaxValue), (filter.QueueMin, filter.QueueMax, filter.BackToFront, filter.LayerMask, filter.RenderingLayerMask));
    }

    [Fact]
    public void An_event_below_150_is_raised_to_150_and_written_back()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("cube", Vec3.Zero);
        // Add runs the creation step, so the raised event can be read from both the settings and
        // the pass before any frame is drawn.
        var feature = scene.Add(new AvatarIconOutline { settings = { Event = (PassEvent)100 } });
        Assert.Equal(PassEvent.BeforePrePasses, feature.settings.Event);
        Assert.Equal(PassEvent.BeforePrePasses, feature.avatarIconOutlinePass!.Event);
        scene.Frame();
        // At 150 it runs before the camera's own objects are drawn.
        var frame = scene.Device.LastFrame.ToList();
        Assert.True(frame.FindIndex(c => c.Kind == RecordedCommandKind.Blit) < frame.FindIndex(c => c.Kind == RecordedCommandKind.DrawMesh));
    }

    [Fact]
    public void A_failure_inside_the_pass_closes_its_scope_and_reaches_the_pipeline()
    {
        using var scene = new FeatureScene();
        // A material whose shader has no pass 3 to blur with.
        var flat = scene.Unlit("flat");
        scene.Add(new AvatarIconOutline { settings = { overrideMaterial = flat } });
        scene.Frame();
        Assert.Contains(scene.Scene.Test.Messages(LogType.Error), m => m.Contains("pass 'AvatarIconOutlinePass' of camera 'cam' failed") && m.Contains("has no pass 3"));
        // Single fails on none as well as on two, so the scope must be closed exactly once even
        // though the pass threw inside it.
        Assert.Equal("EndSample AvatarIconOutlineFeature", scene.Commands().Single(c => c.StartsWith("EndSample")));
        // The mask targets must be given back after the failure too; a leaked one would still be
        // listed as held.
        Assert.Empty(scene.Pipeline.Targets.Held);
    }
}
