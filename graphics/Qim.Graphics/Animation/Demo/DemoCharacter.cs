/*
 * Builds one demo figure in its constructor: first the bones, then a skinned mesh shaped around
 * them, then gloves, target markers, the animator and the graph component. The order matters,
 * because the body is measured from the bones' positions and the graph's arrays need both bones
 * and targets. Bones are found by name through one dictionary, while skin weights refer to them by
 * their place in _boneOrder, so the two must agree. The graph is only filled in here: the caller
 * still sets its look-at point and calls Init and CreatePlayable.
 */
using Qim.Engine.Animation;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Graphics.Animation.Demo;

/// <summary>
/// One figure of the demo: a skeleton of 17 bones below a root that carries the animator and the graph component,
/// a skinned body, yellow hands and a magenta ring for each hand's target. The head bone's +y points where the face
/// looks, which is the axis the look-at turns.
/// </summary>
internal sealed class DemoCharacter
{
    private readonly Dictionary<string, Node> _bones = [];

    public DemoCharacter(Scene scene, string name, Vec3 position, Color4 shirt, AnimatorController idle, DemoMaterials materials)
    {
        Root = new Node(name, scene);
        Root.Transform.LocalPosition = position;
        // Characters face the camera, which looks along +z.
        Root.Transform.LocalRotation = Quat.Euler(0, 180, 0);
        // Offsets are relative to the parent bone, so heights add up: hips 0.95, spine 1.13, chest
        // 1.33, neck 1.55, head 1.63.
        var hips = Bone("Hips", Root, new Vec3(0, 0.95f, 0));
        var spine = Bone("Spine", hips, new Vec3(0, 0.18f, 0));
        var chest = Bone("Chest", spine, new Vec3(0, 0.2f, 0));
        var neck = Bone("Neck", chest, new Vec3(0, 0.22f, 0));
        Bone("Head", neck, new Vec3(0, 0.08f, 0)).Transform.LocalRotation = Quat.Euler(90, 0, 0);
        // The sign mirrors the x offsets, putting the left limbs at negative x in the root's
        // space.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Bone("Arm" + side, chest, new Vec3(0.19f * sign, 0.16f, 0));
            var forearm = Bone("Forearm" + side, arm, new Vec3(0, -0.27f, 0));
            // The bent elbow brings the hand forward, to about 0.09 in front of the forearm bone.
            forearm.Transform.LocalRotation = Quat.Euler(-20, 0, 0);
            Bone("Hand" + side, forearm, new Vec3(0, -0.25f, 0));
            var leg = Bone("Leg" + side, hips, new Vec3(0.1f * sign, -0.05f, 0));
            var shin = Bone("Shin" + side, leg, new Vec3(0, -0.42f, 0));
            Bone("Foot" + side, shin, new Vec3(0, -0.42f, 0));
        }
        // Needs every bone in place, and runs before the animator is added, so the mesh is shaped
        // around the pose set above.
        BuildBody(shirt, materials);
        foreach (var side in new[] { "L", "R" })
        {
            var hand = Ball(this["Hand" + side], materials.Hand, 0.1f);
            hand.Name = "Glove" + side;
        }
        // The markers are not parented to the root, so moving the character leaves them behind;
        // the demo places them in world space.
        TargetL = Marker(scene, name + " target L", materials.Target);
        TargetR = Marker(scene, name + " target R", materials.Target);

        Animator = Root.AddComponent<Animator>();
        Animator.Controller = idle;
        Graph = Root.AddComponent<AOTGenericReferences>();
        // Index 0 is the left arm and index 1 the right in these four arrays; a different order in
        // one would mix the arms up.
        Graph.TopBones = [this["ArmL"].Transform, this["ArmR"].Transform];
        Graph.MidBones = [this["ForearmL"].Transform, this["ForearmR"].Transform];
        Graph.BottomBones = [this["HandL"].Transform, this["HandR"].Transform];
        Graph.Effectors = [TargetL.Transform, TargetR.Transform];
        Graph.HeadBone = this["Head"].Transform;
    }

    public Node Root { get; }

    public Node TargetL { get; }

    public Node TargetR { get; }

    public Animator Animator { get; }

    public AOTGenericReferences Graph { get; }

    /// <summary>
    /// Throws KeyNotFoundException for a name that Bone has not registered yet.
    /// </summary>
    public Node this[string bone] => _bones[bone];

    private Node Bone(string name, Node parent, Vec3 local)
    {
        var node = new Node(name, parent.Scene!);
        // With keepWorld false the node takes its place relative to the parent, which is how the
        // offsets are meant.
        node.Transform.SetParent(parent.Transform, keepWorld: false);
        node.Transform.LocalPosition = local;
        _bones[name] = node;
        return node;
    }

    private static Node Ball(Node parent, Material material, float size)
    {
        var node = new Node("Ball", parent.Scene!);
        node.Transform.SetParent(parent.Transform, keepWorld: false);
        node.Transform.LocalScale = new Vec3(size, size, size);
        node.AddComponent<MeshFilter>().Mesh = MeshShapes.Sphere(16, 10);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    private static Node Marker(Scene scene, string name, Material material)
    {
        var node = new Node(name, scene);
        node.AddComponent<MeshFilter>().Mesh = Ring(0.062f, 0.085f);
        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    /// <summary>A flat ring facing -z (toward the camera), drawn from both sides.</summary>
    private static Mesh Ring(float inner, float outer)
    {
        const int segments = 28;
        var vertices = new Vec3[segments * 2];
        var triangles = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vec3(MathF.Cos(a), MathF.Sin(a), 0);
            // Even indices hold the inner edge and odd ones the outer, so segment i starts at
            // vertex 2i.
            vertices[2 * i] = d * inner;
            vertices[2 * i + 1] = d * outer;
            // The modulo closes the ring: for i = 27, r is 0 and s is 1, the first pair of
            // vertices.
            int p = 2 * i, q = 2 * i + 1, r = 2 * ((i + 1) % segments), s = r + 1;
            // Two triangles cover the segment, and the same two follow with reversed winding,
            // which makes the ring visible from behind.
            triangles.AddRange([p, q, s, p, s, r, p, s, q, p, r, s]);
        }
        var mesh = new Mesh("ring") { Vertices = vertices };
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Measuring in the root's space cancels the character's position and half turn, so the mesh
    /// can sit under the root unshifted.
    /// </summary>
    private Vec3 At(string bone) => Root.Transform.InverseTransformPoint(this[bone].Transform.Position);

    private int Index(string bone) => Array.IndexOf(_boneOrder, bone);

    /// <summary>
    /// A bone's place here is its index in the skin weights and in the array given to SetSkin. A
    /// new bone must be listed to be skinned, since Index returns -1 for an unknown name.
    /// </summary>
    private static readonly string[] _boneOrder =
        ["Hips", "Spine", "Chest", "Neck", "Head", "ArmL", "ForearmL", "HandL", "ArmR", "ForearmR", "HandR", "LegL", "ShinL", "FootL", "LegR", "ShinR", "FootR"];

    private void BuildBody(Color4 shirt, DemoMaterials materials)
    {
        var skin = new Color4(0.93f, 0.76f, 0.62f);
        var trousers = new Color4(0.2f, 0.24f, 0.34f);
        var shoes = new Color4(0.12f, 0.1f, 0.09f);
        var b = new BodyMeshBuilder();
        var up = Vec3.Up;
        // Five points need five radii but only four bones, one per segment; the last segment, from
        // height 1.55 to 1.64, follows the neck.
        b.Tube([At("Hips") - up * 0.08f, At("Spine"), At("Chest"), At("Neck"), At("Neck") + up * 0.09f],
            [0.15f, 0.14f, 0.16f, 0.07f, 0.055f], [Index("Hips"), Index("Spine"), Index("Chest"), Index("Neck")], shirt);
        // The centre lies at height 1.73 and the head reaches down to 1.60, overlapping the neck
        // tube's end at 1.64 so no gap shows.
        var head = At("Head") + up * 0.1f;
        b.Blob(head, new Vec3(0.11f, 0.13f, 0.12f), Index("Head"), skin);
        // The face looks along the character's forward (+z of its root).
        b.Blob(head + new Vec3(0, -0.01f, 0.115f), new Vec3(0.02f, 0.025f, 0.03f), Index("Head"), skin);
        // At this spot the head's surface lies near z 0.108, so eyes centred at 0.1 with radius
        // 0.016 stand out slightly.
        foreach (var x in new[] { -0.04f, 0.04f })
            b.Blob(head + new Vec3(x, 0.03f, 0.1f), new Vec3(0.016f, 0.016f, 0.016f), Index("Head"), new Color4(0.08f, 0.08f, 0.1f));
        foreach (var side in new[] { "L", "R" })
        {
            // Slightly wider than the sleeve's 0.055 start, so it rounds off the shoulder and
            // hides the tube's flat cap.
            b.Blob(At("Arm" + side), new Vec3(0.065f, 0.065f, 0.065f), Index("Arm" + side), shirt);
            b.Tube([At("Arm" + side), At("Forearm" + side), At("Hand" + side)], [0.055f, 0.045f, 0.038f],
                [Index("Arm" + side), Index("Forearm" + side)], shirt);
            // Starting 0.04 above the leg bone puts the trouser top at 0.94, inside the torso tube
            // that begins at 0.87.
            b.Tube([At("Leg" + side) + up * 0.04f, At("Shin" + side), At("Foot" + side)], [0.08f, 0.06f, 0.048f],
                [Index("Leg" + side), Index("Shin" + side)], trousers);
            b.Blob(At("Foot" + side) + new Vec3(0, -0.02f, 0.05f), new Vec3(0.05f, 0.035f, 0.1f), Index("Foot" + side), shoes);
        }
        var (mesh, weights) = b.Build(Root.Name + " body");
        var body = new Node("Body", Root.Scene!);
        body.Transform.SetParent(Root.Transform, keepWorld: false);
        var renderer = body.AddComponent<SkinnedMeshRenderer>();
        // The transforms go in _boneOrder's order because the weights were built with indices into
        // it.
        renderer.SetSkin(mesh, [.. _boneOrder.Select(n => this[n].Transform)], weights);
        renderer.SharedMaterial = materials.Body;
    }
}
