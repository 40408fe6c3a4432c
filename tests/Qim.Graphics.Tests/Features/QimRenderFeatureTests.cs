/*
 * Tests the static events through which game code hooks into features that have settings but no
 * pass of their own. OnCreate is raised when such a feature is created or recreated, and
 * OnAddRenderPasses when a camera is rendered, where a subscriber may enqueue passes. As
 * subscriptions outlive a test, the helpers record each handler and Dispose removes it. The tests
 * cover call order, late and failing subscribers, removal, use from many threads, and features
 * that must not raise the events.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class QimRenderFeatureTests : IDisposable
{
    /// <summary>
    /// Keeps the delegates themselves, because unsubscribing needs a delegate equal to the one that
    /// was added.
    /// </summary>
    private readonly List<Action<QimRenderFeature>> _creates = [];
    private readonly List<Action<QimRenderFeature, CameraPipeline, RenderingData>> _adds = [];

    // The events are process-wide: every test takes back what it subscribed.
    public void Dispose()
    {
        // Removing a handler that a test has already taken off changes nothing, so tests may
        // unsubscribe on their own as well.
        foreach (var c in _creates) QimRenderFeature.OnCreate -= c;
        foreach (var a in _adds) QimRenderFeature.OnAddRenderPasses -= a;
    }

    private Action<QimRenderFeature> Create(Action<QimRenderFeature> handler)
    {
        _creates.Add(handler);
        QimRenderFeature.OnCreate += handler;
        return handler;
    }

    private Action<QimRenderFeature, CameraPipeline, RenderingData> AddPasses(Action<QimRenderFeature, CameraPipeline, RenderingData> handler)
    {
        _adds.Add(handler);
        QimRenderFeature.OnAddRenderPasses += handler;
        return handler;
    }

    [Fact]
    public void Without_subscribers_the_settings_only_features_draw_nothing_extra()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("cube", Vec3.Zero);
        scene.Add(new GrabCameraRT());
        scene.Add(new GroupEditFeature());
        scene.Add(new PostProcessPixelFeature());
        var frame = scene.Frame();
        Assert.DoesNotContain(frame, c => c.Kind is RecordedCommandKind.SetRenderTarget or RecordedCommandKind.Blit);
        Assert.Equal(["cam:cube"], RenderScene.Draws(frame));
    }

    [Fact]
    public void Subscribers_are_called_once_per_hook_in_subscription_order_with_the_feature_and_the_camera()
    {
        using var scene = new FeatureScene();
        var calls = new List<string>();
        Create(f => calls.Add($"create1 {f.Name}"));
        Create(f => calls.Add($"create2 {f.Name}"));
        AddPasses((f, r, d) => calls.Add($"add1 {f.Name} {r.Camera.Node.Name} {d.Camera.Node.Name} {d.CameraTarget.Width}x{d.CameraTarget.Height}"));
        AddPasses((f, r, d) => calls.Add($"add2 {f.Name}"));
        var feature = scene.Add(new GrabCameraRT());
        scene.Frame();
        // Creation runs inside Add and the pass hook inside Frame, so both create lines come
        // first. The size 1280x720 is the default of FeatureScene.
        Assert.Equal(["create1 GrabCameraRT", "create2 GrabCameraRT", "add1 GrabCameraRT cam cam 1280x720", "add2 GrabCameraRT"], calls);

        // Each load of the asset runs the creation hook again; subscribers see every run.
        calls.Clear();
        scene.Pipeline.Recreate(feature);
        // Recreate draws no frame, so no add lines may appear here.
        Assert.Equal(["create1 GrabCameraRT", "create2 GrabCameraRT"], calls);
    }

    [Fact]
    public void A_subscriber_can_supply_a_pass_and_a_late_subscriber_gets_the_next_camera()
    {
        using var scene = new FeatureScene();
        var feature = scene.Add(new GroupEditFeature());
        var created = new List<QimRenderFeature>();
        Create(created.Add);
        // The cast holds because this is the only feature in the scene. The value 1.5 in the
        // expected command is the feature's default BlurSize, read when the camera is rendered.
        AddPasses((f, r, d) => r.EnqueuePass(new GamePass(((GroupEditFeature)f).m_settings.BlurSize)));
        scene.Frame();
        // Subscribed after the feature was made: its creation was missed, its passes are not.
        Assert.Empty(created);
        Assert.Contains("SetGlobalFloat _GroupBlur 1.5", scene.Commands());
    }

    /// <summary>
    /// Sets one global float and draws nothing, which is just enough to leave a line in the
    /// recorded commands proving that the enqueued pass was executed.
    /// </summary>
    private sealed class GamePass(float blur) : RenderPass
    {
        public override void Execute(RenderContext context, in RenderingData data)
        {
            var cmd = new CommandBuffer();
            cmd.SetGlobalFloat("_GroupBlur", blur);
            context.ExecuteCommandBuffer(cmd);
        }
    }

    [Fact]
    public void A_failing_subscriber_ends_the_hook_and_the_pipeline_logs_it_and_draws_on()
    {
        using var scene = new FeatureScene();
        scene.Scene.Cube("cube", Vec3.Zero);
        var later = 0;
        // The throwing handler has to be subscribed first: calls go in subscription order and stop
        // at the exception, so the counter behind it stays 0.
        AddPasses((_, _, _) => throw new InvalidOperationException("game pass broke"));
        AddPasses((_, _, _) => later++);
        scene.Add(new GrabCameraRT());
        var frame = scene.Frame();
        Assert.Equal(0, later);
        Assert.Contains(scene.Scene.Test.Messages(LogType.Error), m => m.Contains("feature 'GrabCameraRT'") && m.Contains("game pass broke"));
        Assert.Equal(["cam:cube"], RenderScene.Draws(frame));
    }

    [Fact]
    public void Removing_takes_the_last_occurrence_and_removing_again_changes_nothing()
    {
        var calls = new List<string>();
        Action<QimRenderFeature> a = _ => calls.Add("a");
        Action<QimRenderFeature> b = _ => calls.Add("b");
        Create(a);
        Create(b);
        Create(a);
        // The list is a, b, a. Taking off the last a leaves a, b; taking off the first would leave
        // b, a, which the ordered comparison would catch.
        QimRenderFeature.OnCreate -= a;
        new GrabCameraRT().Create();
        Assert.Equal(["a", "b"], calls);
        calls.Clear();
        // The first removal takes the one a that is left and the second finds none, so b must be
        // untouched.
        QimRenderFeature.OnCreate -= a;
        QimRenderFeature.OnCreate -= a;
        new GrabCameraRT().Create();
        Assert.Equal(["b"], calls);
    }

    [Fact]
    public void Joining_and_leaving_from_many_threads_at_once_loses_no_subscription()
    {
        var count = 0;
        var handlers = Enumerable.Range(0, 400).Select(_ => (Action<QimRenderFeature>)(_ => Interlocked.Increment(ref count))).ToArray();
        // If two threads changed the list at once and one change overwrote the other, fewer than
        // 400 handlers would be left to count.
        Parallel.ForEach(handlers, h => QimRenderFeature.OnCreate += h);
        new GrabCameraRT().Create();
        Assert.Equal(400, count);
        // Handlers 0 to 299 leave, so 400 - 300 = 100 remain. The counter is set back to zero
        // before the next Create because it adds up over calls.
        Parallel.For(0, 300, i => QimRenderFeature.OnCreate -= handlers[i]);
        count = 0;
        new GrabCameraRT().Create();
        Assert.Equal(100, count);
        // These handlers joined without the Create helper, so the 100 still subscribed are handed
        // over for Dispose to remove.
        _creates.AddRange(handlers[300..]);
    }

    [Fact]
    public void Features_with_passes_of_their_own_never_raise_the_events()
    {
        using var scene = new FeatureScene();
        var raised = 0;
        Create(_ => raised++);
        AddPasses((_, _, _) => raised++);
        scene.Add(new AvatarIconOutline());
        scene.Add(new DualBlur());
        scene.Add(new ColliderModeFeature());
        scene.Frame();
        Assert.Equal(0, raised);
        // One sample directly under the camera for each feature shows that all three passes ran,
        // so the zero above is not due to features that were idle.
        Assert.Equal(3, scene.Pipeline.Profile.Samples.Count(s => s.Depth == 1));
    }
}
