/*
 * Checks when component callbacks run as nodes are spawned, switched on and off, reparented and
 * destroyed. Recorder components write "name:callback" entries to one static journal, and the
 * tests compare that journal with the expected order. Created, enabled and disabled follow
 * directly from the call that causes them, while frame callbacks and destruction wait for
 * TestWorld.Step. Because the journal is shared, it is cleared before each test.
 */
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The journal is static and outlives the test instance, so entries of an earlier test would
    /// otherwise show up in this one's comparison.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Callbacks_run_in_documented_order_over_a_components_life()
    {
        var node = _t.Spawn("a");
        Recorder.AddTo(node, "a");
        // Both callbacks have run before any step: adding to an active node creates and enables
        // the component at once.
        Assert.Equal(["a:created", "a:enabled"], Recorder.Journal);

        _t.Step(2);
        node.Destroy();
        // Destroy only marks the node. The next step still gives it a full frame and late
        // callback, which is why the list below has three frame and late pairs, two from Step(2)
        // and one from the last step, before disabled and destroyed.
        Assert.False(node.IsDestroyed);
        _t.Step();

        Assert.True(node.IsDestroyed);
        Assert.Equal(
            ["a:created", "a:enabled", "a:first", "a:frame", "a:late", "a:frame", "a:late", "a:frame", "a:late", "a:disabled", "a:destroyed"],
            Recorder.Journal);
    }

    [Fact]
    public void Component_on_inactive_node_is_created_only_when_the_node_activates()
    {
        var parent = _t.Spawn("p");
        parent.SetActive(false);
        var child = new Node("c", _t.World.Scenes.ActiveScene);
        child.Transform.SetParent(parent.Transform);
        Recorder.AddTo(child, "c");
        _t.Step();
        // Not even "created" has run, because an inactive parent makes the child inactive in the
        // hierarchy as well.
        Assert.Empty(Recorder.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        _t.Step();
        // No step follows, so the "c:disabled" entry shows that deactivation takes effect at once.
        parent.SetActive(false);

        Assert.Equal(["c:created", "c:enabled", "c:first", "c:frame", "c:late", "c:disabled"], Recorder.Journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frames_and_enabling_resumes_them()
    {
        var r = Recorder.AddTo(_t.Spawn("a"), "a");
        // Switched off before its first frame, the component gets no "first" in this step. It
        // comes once, in the first frame after the component is enabled again.
        r.Enabled = false;
        _t.Step();
        r.Enabled = true;
        _t.Step();
        Assert.Equal(["a:created", "a:enabled", "a:disabled", "a:enabled", "a:first", "a:frame", "a:late"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_takes_children_and_components_at_the_end_of_the_frame()
    {
        var root = _t.Spawn("root");
        var child = new Node("child", _t.World.Scenes.ActiveScene);
        child.Transform.SetParent(root.Transform);
        Recorder.AddTo(root, "root");
        Recorder.AddTo(child, "child");
        // Drops the created and enabled entries, so the journal starts with the frame in which the
        // tree dies.
        Recorder.Journal.Clear();

        root.Destroy();
        // Until the step ends, a node under a destroyed root can still be found by name.
        Assert.NotNull(Node.Find("child"));
        _t.Step();

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(Node.Find("child"));
        Assert.Empty(_t.World.Scenes.ActiveScene.Roots);
        // Both were disabled before either got its destroyed callback.
        Assert.Equal(["root:frame", "child:frame", "root:late", "child:late", "root:disabled", "child:disabled", "root:destroyed", "child:destroyed"],
            Recorder.Journal.Where(j => !j.EndsWith(":first")));
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_node()
    {
        var node = _t.Spawn("n");
        var r = node.AddComponent<Recorder>();
        r.Destroy();
        _t.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(node.IsDestroyed);
        Assert.Null(node.GetComponent<Recorder>());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        // Spawned before the good node, so the frame has to get past the exception to reach
        // "good:frame".
        _t.Spawn("bad").AddComponent<Thrower>();
        Recorder.AddTo(_t.Spawn("good"), "good");
        _t.Step();
        Assert.Contains("good:frame", Recorder.Journal);
        Assert.Contains(_t.Messages(Engine.Logging.LogType.Exception), m => m.Contains("boom"));
    }

    [Fact]
    public void What_a_destroyed_callback_adds_to_the_dying_tree_goes_with_it()
    {
        var node = _t.Spawn("dying");
        var grower = node.AddComponent<Grower>();
        // No step has run yet, so Grower's callback fires at the end of the first one, after the
        // frame callbacks. The journal therefore has no frame entries for what it adds.
        node.Destroy();
        _t.Step();

        Assert.True(node.IsDestroyed);
        Assert.True(grower.AddedChild!.IsDestroyed);
        Assert.True(grower.AddedComponent!.IsDestroyed);
        Assert.False(grower.AddedChild.ActiveInHierarchy);
        // The additions come to life normally in the middle of the destruction, and are then taken
        // down in the usual order, all disabled before the first is destroyed.
        Assert.Equal(["own:created", "own:enabled", "child:created", "child:enabled", "own:disabled", "child:disabled", "own:destroyed", "child:destroyed"], Recorder.Journal);
        _t.Step();
        // Another step adds nothing to the eight entries, so nothing grown by the callback lives
        // on.
        Assert.Equal(8, Recorder.Journal.Count);
        // A destroyed node refuses new children, since nothing would destroy them later.
        Assert.Throws<InvalidOperationException>(() => _t.Spawn("late").Transform.SetParent(node.Transform));
    }

    /// <summary>When destroyed, adds a component to its own node and a child with a component under it.</summary>
    private sealed class Grower : Component
    {
        public Recorder? AddedComponent;
        public Node? AddedChild;

        protected internal override void OnDestroyed()
        {
            AddedComponent = Recorder.AddTo(Node, "own");
            // The child is made in the dying node's scene and parented before it gets its
            // component, so the Recorder is already part of the dying tree when it is created.
            AddedChild = new Node("grown", Node.Scene!);
            AddedChild.Transform.SetParent(Node.Transform);
            Recorder.AddTo(AddedChild, "child");
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
