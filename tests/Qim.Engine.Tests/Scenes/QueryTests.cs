/*
 * Checks lookups through the node tree, messages sent by method name, and the world values of
 * transforms. Small trees are built with Spawn and the Child helper, where a node's world pose
 * comes from its own local pose and those of its ancestors. The transform tests reparent or change
 * a node and compare the result with the old world pose or with one composed by hand. Vectors and
 * rotations are mostly compared within a tolerance, since composing them rounds.
 */
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Engine.Tests.Scenes;

public sealed class QueryTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// With keepWorld false the new node keeps its local pose, so it starts relative to its parent
    /// and not to the world.
    /// </summary>
    private Node Child(Node parent, string name)
    {
        var n = new Node(name, _t.World.Scenes.ActiveScene);
        n.Transform.SetParent(parent.Transform, keepWorld: false);
        return n;
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        var root = _t.Spawn("root");
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        var hidden = Child(root, "hidden");
        // Deactivated before the component is added, and searched for below both with and without
        // includeInactive.
        hidden.SetActive(false);
        var onLeaf = leaf.AddComponent<Receiver>();
        var onHidden = hidden.AddComponent<Receiver>();

        Assert.Same(onLeaf, root.GetComponentInChildren<Receiver>());
        Assert.Equal([onLeaf], root.GetComponentsInChildren<Receiver>());
        // The order follows the tree: everything under "mid" comes before its later sibling
        // "hidden".
        Assert.Equal([onLeaf, onHidden], root.GetComponentsInChildren<Receiver>(includeInactive: true));
        // The search upwards starts at the node itself. "mid" finds nothing, because the receivers
        // lie below or beside it.
        Assert.Same(onLeaf, leaf.GetComponentInParent<Receiver>());
        Assert.Null(mid.GetComponentInParent<Receiver>());
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(root.Transform.Find("mid/none"));
        Assert.Same(leaf, Node.Find("leaf"));
        // Search by name skips inactive nodes, although the node exists and hangs in the tree.
        Assert.Null(Node.Find("hidden"));
    }

    /// <summary>
    /// "Take" is private and is still called. "Bare" has no parameter, so the argument is dropped.
    /// A missing method passes silently unless a receiver is required, and then it is logged
    /// instead of thrown.
    /// </summary>
    [Theory]
    [InlineData("Take", "hello", false, "Take:hello", null)]
    [InlineData("Bare", "ignored", false, "Bare", null)]
    [InlineData("Missing", "x", false, null, null)]
    [InlineData("Missing", "x", true, null, "SendMessage Missing has no receiver")]
    public void Messages_call_methods_by_name(string method, string arg, bool require, string? received, string? error)
    {
        var node = _t.Spawn("n");
        var r = node.AddComponent<Receiver>();
        node.SendMessage(method, arg, require);
        Assert.Equal(received, r.Last);
        if (error is null) Assert.Empty(_t.Messages(LogType.Error));
        else Assert.Contains(_t.Messages(LogType.Error), m => m.StartsWith(error));
    }

    [Fact]
    public void Reparenting_keeps_world_pose_on_request()
    {
        var parent = _t.Spawn("p");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        parent.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vec3(2, 2, 2);
        var child = _t.Spawn("c");
        child.Transform.LocalPosition = new Vec3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        // The child had no parent, so its local position (1, 2, 3) was also its world position.
        // Under the parent its local position becomes (-1.5, 1, -4.5): the offset (-9, 2, 3)
        // turned back by 90 degrees and halved. Its local scale becomes 0.5 to keep the world
        // scale at 1.
        Assert.True(child.Transform.Position == new Vec3(1, 2, 3), child.Transform.Position.ToString());
        Assert.True(child.Transform.LossyScale == Vec3.One);

        // Detaching without keepWorld leaves the local values as they were under the parent, so
        // the child's world position jumps. Attaching it again the same way must apply the
        // parent's transform to exactly that local position.
        child.Transform.SetParent(null, keepWorld: false);
        var local = child.Transform.LocalPosition;
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Assert.True(child.Transform.Position == parent.Transform.TransformPoint(local));
        // A turn of 90 degrees about Y takes forward to right, which pins down the rotation
        // direction.
        Assert.True(Vec3.Distance(parent.Transform.Forward, Vec3.Right) < 1e-5f);
        // The child is under the parent at this point, so this call would close a loop in the
        // tree.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// Under a turned parent the scale axes no longer line up with the child's. At 90 degrees X and
    /// Z change places, at other angles they mix, and -2 mirrors the child. Dividing the scales
    /// component by component would not be enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 2f, 3f, 4f)]
    [InlineData(0f, 45f, 0f, 2f, 3f, 4f)]
    [InlineData(30f, 60f, 10f, 1f, 5f, 0.5f)]
    [InlineData(0f, 90f, 0f, -2f, 1f, 1f)]
    public void Reparenting_under_a_turned_unevenly_scaled_parent_keeps_the_world_scale(float rx, float ry, float rz, float sx, float sy, float sz)
    {
        var parent = _t.Spawn("p");
        parent.Transform.LocalPosition = new Vec3(3, -1, 2);
        parent.Transform.LocalRotation = Quat.Euler(rx, ry, rz);
        parent.Transform.LocalScale = new Vec3(sx, sy, sz);
        var child = _t.Spawn("c");
        child.Transform.LocalPosition = new Vec3(1, 2, 3);
        child.Transform.LocalRotation = Quat.Euler(10, 20, 30);
        child.Transform.LocalScale = new Vec3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, keepWorld: true);

        Assert.True(Vec3.Distance(child.Transform.LossyScale, new Vec3(1, 2, 3)) < 1e-4f, child.Transform.LossyScale.ToString());
        Assert.True(Vec3.Distance(child.Transform.Position, new Vec3(1, 2, 3)) < 1e-4f, child.Transform.Position.ToString());
        Assert.True(Quat.Angle(child.Transform.Rotation, Quat.Euler(10, 20, 30)) < 0.01f);
    }

    [Theory]
    [InlineData("root position")]
    [InlineData("root rotation")]
    [InlineData("mid scale")]
    [InlineData("mid euler")]
    [InlineData("mid world position")]
    [InlineData("reparent mid")]
    [InlineData("unparent mid")]
    public void World_values_follow_a_parent_that_changes_after_they_were_read(string change)
    {
        var root = _t.Spawn("root");
        var mid = Child(root, "mid");
        var leaf = Child(mid, "leaf");
        var other = _t.Spawn("other");
        other.Transform.LocalPosition = new Vec3(0, 5, 0);
        other.Transform.LocalRotation = Quat.Euler(0, 0, 90);
        leaf.Transform.LocalPosition = new Vec3(1, 0, 0);
        mid.Transform.LocalPosition = new Vec3(0, 0, 2);
        // The values are read before the change on purpose. A transform that remembers them
        // without being told of a change further up would give the old ones below; with no read
        // here the test could not notice.
        _ = (leaf.Transform.Position, leaf.Transform.Rotation, leaf.Transform.LocalToWorld);

        switch (change)
        {
            case "root position": root.Transform.LocalPosition = new Vec3(10, 0, 0); break;
            // The leaf was at (1, 0, 2), so the turn should bring it to (2, 0, -1).
            case "root rotation": root.Transform.LocalRotation = Quat.Euler(0, 90, 0); break;
            case "mid scale": mid.Transform.LocalScale = new Vec3(3, 3, 3); break;
            case "mid euler": mid.Transform.LocalEulerAngles = new Vec3(0, 0, 45); break;
            // The root is still at identity, so the leaf should end at (-3, 0, 0), one unit along
            // X from the new place of "mid".
            case "mid world position": mid.Transform.Position = new Vec3(-4, 0, 0); break;
            case "reparent mid": mid.Transform.SetParent(other.Transform, keepWorld: false); break;
            // The root moves first and the leaf is read at (1, 7, 2). Detaching "mid" must then
            // bring it back to (1, 0, 2), so the removal of a parent has to refresh remembered
            // values too.
            case "unparent mid": root.Transform.LocalPosition = new Vec3(0, 7, 0); _ = leaf.Transform.Position; mid.Transform.SetParent(null, keepWorld: false); break;
        }

        // What composing the chain afresh gives.
        var expected = Mat4.Identity;
        // Walks from leaf to root and multiplies each parent on the left, giving root * mid *
        // leaf, so a point goes through the leaf's matrix first. It uses local values only, and so
        // doesn't depend on anything remembered.
        for (var t = leaf.Transform; t is not null; t = t.Parent) expected = t.LocalMatrix * expected;
        var rotation = Quat.Identity;
        for (var t = leaf.Transform; t is not null; t = t.Parent) rotation = t.LocalRotation * rotation;
        Assert.True(Vec3.Distance(leaf.Transform.Position, expected.MultiplyPoint3x4(Vec3.Zero)) < 1e-4f, $"{leaf.Transform.Position} vs {expected.MultiplyPoint3x4(Vec3.Zero)}");
        // The position alone would miss a stale rotation or scale in the matrix, so a direction is
        // sent through it as well.
        Assert.True(Vec3.Distance(leaf.Transform.LocalToWorld.MultiplyVector(Vec3.Up), expected.MultiplyVector(Vec3.Up)) < 1e-4f);
        Assert.True(Quat.Angle(leaf.Transform.Rotation, rotation) < 0.01f);
    }

    /// <summary>
    /// Keeps only the last message, so a null Last means that no method was called.
    /// </summary>
    public sealed class Receiver : Component
    {
        public string? Last;

        private void Take(string s) => Last = "Take:" + s;

        public void Bare() => Last = "Bare";
    }
}
