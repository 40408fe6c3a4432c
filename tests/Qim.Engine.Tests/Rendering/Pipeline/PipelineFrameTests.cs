/*
 * Runs whole frames through the render pipeline with test passes queued, and checks the order of
 * work, the targets used and what happens on failure. A ListFeature hands its JournalPass objects
 * to the pipeline for a camera, and each pass notes its configure, execute and cleanup calls in a
 * list the test owns. With passes queued, the camera draws into an intermediate picture that is
 * then blitted to the window; with none it draws straight there. The tests read the recorded
 * device commands, the error log, the target pool and the profile samples after the frame.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering.Pipeline;

public sealed class PipelineFrameTests
{
    [Fact]
    public void Without_a_queued_pass_a_camera_draws_straight_to_the_window_as_before()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("cube", Vec3.Zero);
        // A feature without passes is still created once when added, but it must not push the
        // camera onto the intermediate picture.
        var idle = new ListFeature();
        scene.System.Pipeline.AddFeature(idle);
        // This feature does hold a pass, so the direct path below also shows that an inactive
        // feature isn't asked for its passes.
        scene.System.Pipeline.AddFeature(new ListFeature(new JournalPass("off", PassEvent.AfterOpaques, [])) { IsActive = false });
        var frame = scene.Frame();
        Assert.Equal(1, idle.Created);
        Assert.DoesNotContain(frame, c => c.Kind is RecordedCommandKind.SetRenderTarget or RecordedCommandKind.Blit or RecordedCommandKind.PipelineCommand);
        Assert.Equal(["cam:cube"], RenderScene.Draws(frame));
    }

    [Fact]
    public void Passes_run_by_event_around_the_cameras_own_queues_and_the_picture_reaches_the_window()
    {
        // The size is given explicitly because the picture target is compared with it below.
        using var scene = new RenderScene(640, 360);
        scene.Camera("cam", new Vec3(0f, 0f, -10f));
        var shader = ShaderLibrary.Of(scene.World).Find(BuiltinShaderSource.UnlitColor);
        scene.Cube("solid", Vec3.Zero);
        scene.Cube("glass", Vec3.Zero, material: new Material(shader) { Name = "glass", RenderQueue = RenderQueues.Transparent });
        var journal = new List<string>();
        // Queued out of order, two at the same event: they run by event, queue order among equals.
        var late = new JournalPass("late", PassEvent.AfterTransparents, journal);
        var early = new JournalPass("early", PassEvent.BeforePrePasses, journal);
        // Neither cube's shader carries the "Marker" tag, so this draw call adds nothing and the
        // frame still holds two draws.
        var mid1 = new JournalPass("mid1", PassEvent.AfterOpaques, journal, ctx => ctx.DrawRenderers(DrawFilter.All with { Tags = ["Marker"] }));
        var mid2 = new JournalPass("mid2", PassEvent.AfterOpaques, journal);
        scene.System.Pipeline.AddFeature(new ListFeature(late, early, mid1, mid2));

        var frame = scene.Frame();

        // Configure comes right before the same pass's execute, not in a round of its own. Cleanup
        // waits until the last pass has run and follows the run order, so "late" is last although
        // it was queued first.
        Assert.Equal(["configure early", "execute early", "configure mid1", "execute mid1", "configure mid2", "execute mid2",
            "configure late", "execute late", "cleanup early", "cleanup mid1", "cleanup mid2", "cleanup late"], journal);
        // The opaque object is drawn before the first pass at 300, the transparent one before the pass at 500.
        var draws = RenderScene.Draws(frame);
        Assert.Equal(["cam:solid", "cam:glass"], draws);
        var targets = frame.Where(c => c.Kind == RecordedCommandKind.SetRenderTarget).ToList();
        // The first target set in the frame is the camera's picture, with the window's size and a
        // depth-stencil part. A null target, as in the last switch, means the window.
        var picture = targets[0].Target!;
        Assert.Equal((640, 360, true), (picture.Width, picture.Height, picture.Descriptor.HasDepthStencil));
        Assert.Null(targets[^1].Target);
        var blit = Assert.Single(frame, c => c.Kind == RecordedCommandKind.Blit);
        Assert.Same(picture, blit.Source);
        // Shader pass 0 is the plain copy used for this camera; the overlay test below expects
        // pass 1 of the blit instead.
        Assert.Equal((RenderPipeline.BlitShader, 0), (blit.Material!.Shader.Name, blit.Pass));
        var order = frame.Select(c => c.Kind).ToList();
        // The last target switch goes to the window, so the blit has to come after it or the
        // picture would be copied into some other target.
        Assert.True(order.LastIndexOf(RecordedCommandKind.SetRenderTarget) < order.IndexOf(RecordedCommandKind.Blit));

        // The next frame reuses the camera's picture target.
        var next = scene.Frame();
        Assert.Same(picture, next.First(c => c.Kind == RecordedCommandKind.SetRenderTarget).Target);
    }

    [Fact]
    public void An_overlay_camera_with_passes_clears_to_clear_and_is_shown_blended_over_the_cameras_before()
    {
        using var scene = new RenderScene();
        // DepthOnly keeps the colour of what was drawn earlier. A camera that draws into its own
        // picture can't see that colour, so the picture starts fully transparent and is blended on
        // at the end.
        scene.Camera("overlay", new Vec3(0f, 0f, -5f)).ClearMode = CameraClearMode.DepthOnly;
        scene.System.Pipeline.AddFeature(new ListFeature(new JournalPass("p", PassEvent.AfterOpaques, [])));
        var frame = scene.Frame();
        // Alpha has to be 0 here: an opaque clear would cover the earlier cameras' output when the
        // picture is blended over it.
        Assert.Contains(frame, c => c.Kind == RecordedCommandKind.Clear && c.Color == new Color4(0f, 0f, 0f, 0f));
        Assert.Equal(1, Assert.Single(frame, c => c.Kind == RecordedCommandKind.Blit).Pass);
    }

    [Fact]
    public void Temporary_targets_left_by_a_pass_are_given_back_at_the_end_of_the_camera_and_reused()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        int kept = ShaderIds.Of("_KeptByPass"), freed = ShaderIds.Of("_FreedByPass");
        var blit = new Material(ShaderLibrary.Of(scene.World).Find(RenderPipeline.BlitShader));
        var pass = new JournalPass("p", PassEvent.AfterTransparents, [], ctx =>
        {
            var cmd = ctx.Buffers.Get("test");
            // Both temporaries have the same size but are held at the same time, so one target
            // can't serve both ids. Only the second is released by the pass; the first is left for
            // the pipeline to return.
            cmd.GetTemporaryRT(kept, 64, 32);
            cmd.GetTemporaryRT(freed, 64, 32);
            cmd.Blit(RenderTargetId.CameraColor, kept, blit);
            cmd.Blit(kept, freed, blit);
            cmd.ReleaseTemporaryRT(freed);
            ctx.ExecuteCommandBuffer(cmd);
            ctx.Buffers.Release(cmd);
        });
        scene.System.Pipeline.AddFeature(new ListFeature(pass));

        scene.Frame();
        var releases = scene.Device.PipelineCommands().Where(c => c.Kind == RenderCommandKind.ReleaseTemporary).Select(c => (ShaderIds.NameOf(c.PropertyId), c.Name)).ToList();
        // The explicit release comes first and has no name. The pipeline's own release follows,
        // marked "end of camera", and covers just the id that was still held.
        Assert.Equal([("_FreedByPass", null), ("_KeptByPass", "end of camera")], releases);
        Assert.Empty(scene.System.Pipeline.Targets.Held);
        var first = scene.Device.LastFrame.Where(c => c.Kind == RecordedCommandKind.Blit).Select(c => c.Source).ToList();

        scene.Frame();
        var second = scene.Device.LastFrame.Where(c => c.Kind == RecordedCommandKind.Blit).Select(c => c.Source).ToList();
        // The same blit sources in both frames, with no target freed, show that the second frame
        // took its targets from the pool instead of making new ones.
        Assert.Equal(first, second);
        Assert.Empty(scene.Device.OfKind(RecordedCommandKind.FreeRenderTarget));

        // Once no pass asks for them, they wait a few frames and then their device objects go.
        pass.Event = PassEvent.AfterTransparents;
        scene.System.Pipeline.RemoveFeature(scene.System.Pipeline.Features[0]);
        // Counting from 0 up to and including KeepFrames + 1 runs KeepFrames + 2 frames, enough to
        // pass the waiting time of the pool.
        for (var i = 0; i <= RenderTargetPool.KeepFrames + 1; i++) scene.Frame();
        Assert.Equal(2, scene.Device.OfKind(RecordedCommandKind.FreeRenderTarget).Count());
    }

    [Fact]
    public void A_failing_feature_or_pass_is_logged_and_the_rest_of_the_frame_is_drawn()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        scene.Cube("cube", Vec3.Zero);
        var journal = new List<string>();
        var broken = new ListFeature { ThrowOnAdd = new InvalidOperationException("no passes today") };
        // The pass opens a sample, submits it and then throws, so no matching end is ever
        // recorded. That tests both the error handling and the closing of open profile scopes.
        var failing = new JournalPass("failing", PassEvent.AfterOpaques, journal, ctx =>
        {
            var cmd = ctx.Buffers.Get();
            cmd.BeginSample("inner");
            ctx.ExecuteCommandBuffer(cmd);
            throw new InvalidOperationException("pass broke");
        }).Named("FailingPass");
        var after = new JournalPass("after", PassEvent.AfterTransparents, journal);
        scene.System.Pipeline.AddFeature(broken);
        scene.System.Pipeline.AddFeature(new ListFeature(failing, after));

        var frame = scene.Frame();

        // The failing pass still gets its cleanup call, so a pass can rely on OnCameraCleanup to
        // give things back even when its Execute threw. The feature that threw leaves no trace
        // here because it queued nothing.
        Assert.Equal(["configure failing", "execute failing", "configure after", "execute after", "cleanup failing", "cleanup after"], journal);
        Assert.Equal(["cam:cube"], RenderScene.Draws(frame));
        var errors = scene.Test.Messages(LogType.Error).ToList();
        Assert.Contains(errors, m => m.Contains("feature 'ListFeature' failed to add its passes for camera 'cam'") && m.Contains("no passes today"));
        Assert.Contains(errors, m => m.Contains("pass 'FailingPass' of camera 'cam' failed") && m.Contains("pass broke"));
        // The scope the pass left open was closed with it.
        var samples = scene.System.Pipeline.Profile.Samples.Select(s => (s.Name, s.Depth)).ToList();
        // Depth counts the enclosing scopes: camera 0, pass 1, a pass's own sample 2. The second
        // pass is back at depth 1; with "inner" or "FailingPass" still open it would sit deeper.
        // It shows as "JournalPass" because Named was not called on it.
        Assert.Equal([("cam", 0), ("FailingPass", 1), ("inner", 2), ("JournalPass", 1)], samples);
    }

    [Fact]
    public void Commands_that_name_a_target_never_obtained_fail_with_its_name()
    {
        using var scene = new RenderScene();
        scene.Camera("cam", new Vec3(0f, 0f, -5f));
        var pass = new JournalPass("p", PassEvent.AfterOpaques, [], ctx =>
        {
            var cmd = new CommandBuffer();
            // Recording this does not throw in the test itself. The error surfaces inside the pass
            // while the frame runs, where it is logged, so Frame returns normally and the log is
            // what gets checked.
            cmd.SetRenderTarget(RenderTargetId.Temporary("_NeverObtained"));
            ctx.ExecuteCommandBuffer(cmd);
        });
        scene.System.Pipeline.AddFeature(new ListFeature(pass));
        scene.Frame();
        Assert.Contains(scene.Test.Messages(LogType.Error), m => m.Contains("colour target '_NeverObtained' is not an obtained temporary target"));
    }
}
