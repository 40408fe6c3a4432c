using Qim.Engine.Animation;
using Qim.Engine.Mathematics;

namespace Qim;

/// <summary>
/// The steps the two IK jobs share: spine follow, the two-bone solve and the bounded look-at. World values are read
/// from and written to the stream; every rotation change is written delta·old.
/// </summary>
internal static class LimbSolver
{
    public const float RadToDeg = 57.29578f;

    /// <summary>Gives <paramref name="joint"/> the world pose of <paramref name="target"/>, when both are bound.</summary>
    public static void JointFollow(AnimationStream stream, StreamHandle joint, SceneHandle target)
    {
        // An unset spine bone is skipped like an unset target, rather than failing the whole job every frame.
        if (!target.IsValid(stream) || !joint.IsValid(stream)) return;
        var p = stream.ReadWorldPosition(target);
        var r = stream.ReadWorldRotation(target);
        stream.WriteWorldPosition(joint, p);
        stream.WriteWorldRotation(joint, r);
    }

    /// <summary>
    /// Bends the middle joint in the plane of the chain so the end lies at the target's distance, then turns the top
    /// bone so the end points at it. With <paramref name="keepEndLocal"/> the end bone keeps its local rotation,
    /// otherwise it takes the target's world rotation.
    /// </summary>
    public static void TwoBoneIK(AnimationStream stream, StreamHandle top, StreamHandle mid, StreamHandle low, SceneHandle effector, bool keepEndLocal)
    {
        if (!stream.IsValid || !top.IsValid(stream) || !low.IsValid(stream) || !mid.IsValid(stream) || !effector.IsValid(stream)) return;
        var aRot = stream.ReadWorldRotation(top);
        var bRot = stream.ReadWorldRotation(mid);
        var eRot = keepEndLocal ? Quat.Identity : stream.ReadWorldRotation(effector);
        var lRot = keepEndLocal ? stream.ReadLocalRotation(low) : Quat.Identity;
        var a = stream.ReadWorldPosition(top);
        var b = stream.ReadWorldPosition(mid);
        var c = stream.ReadWorldPosition(low);
        var t = stream.ReadWorldPosition(effector);

        var ab = b - a;
        var bc = c - b;
        var abc = TriangleAngle((c - a).Magnitude, ab, bc);
        var abt = TriangleAngle((t - a).Magnitude, ab, bc);
        var angle = (abc - abt) * RadToDeg;
        var n = Vec3.Cross(ab, bc);
        var length = n.Magnitude;
        var axis = length > 1e-5f ? n / length : Vec3.Zero;

        stream.WriteWorldRotation(mid, Quat.AngleAxis(angle, axis) * bRot);
        var c2 = stream.ReadWorldPosition(low);
        stream.WriteWorldRotation(top, Quat.FromToRotation(c2 - a, t - a) * aRot);
        if (keepEndLocal) stream.WriteLocalRotation(low, lRot);
        else stream.WriteWorldRotation(low, eRot);
    }

    /// <summary>
    /// The angle in radians opposite the side <paramref name="aLen"/> of a triangle with sides |v1| and |v2|, by the
    /// law of cosines, its cosine limited to -1..1. A side of zero length makes no triangle: the angle is then 0, so a
    /// chain with a bone of zero length is not bent (and no NaN reaches the pose).
    /// </summary>
    public static float TriangleAngle(float aLen, Vec3 v1, Vec3 v2)
    {
        var l1 = v1.Magnitude;
        var l2 = v2.Magnitude;
        var product = l1 * l2;
        if (!(product > 0f)) return 0f;
        var k = (l1 * l1 + l2 * l2 - aLen * aLen) / product * 0.5f;
        if (k > 1f) k = 1f;
        else if (k < -1f) k = -1f;
        else if (float.IsNaN(k)) return 0f;
        return MathF.Acos(k);
    }

    /// <summary>Turns <paramref name="joint"/> so its <paramref name="jointAxis"/> points toward the target, by an angle kept within the bounds (degrees).</summary>
    public static void LookAt(AnimationStream stream, StreamHandle joint, SceneHandle target, Vec3 jointAxis, float minAngle, float maxAngle)
    {
        if (!target.IsValid(stream) || !joint.IsValid(stream)) return;
        var p = stream.ReadWorldPosition(joint);
        var r = stream.ReadWorldRotation(joint);
        var q = stream.ReadWorldPosition(target);
        var from = r * jointAxis;
        var to = q - p;
        var n = Vec3.Cross(from, to);
        var length = n.Magnitude;
        var axis = length > 1e-5f ? n / length : Vec3.Zero;
        var d = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        var angle = d < 1e-15f ? 0f : (float)Math.Acos(Math.Clamp(Vec3.Dot(from, to) / d, -1f, 1f)) * RadToDeg;
        if (angle < minAngle) angle = minAngle;
        else if (angle > maxAngle) angle = maxAngle;
        stream.WriteWorldRotation(joint, Quat.AngleAxis(angle, axis) * r);
    }

    /// <summary>The animation step of both IK jobs: spine follow, every chain the four buffers cover, then the look-at.</summary>
    public static void Animate(AnimationStream stream, in NativeBuffer<SceneHandle> effector, in NativeBuffer<StreamHandle> top, in NativeBuffer<StreamHandle> mid,
        in NativeBuffer<StreamHandle> low, StreamHandle head, SceneHandle target, Vec3 axis, float minAngle, float maxAngle,
        StreamHandle spine, SceneHandle spineEffector, bool keepEndLocal)
    {
        JointFollow(stream, spine, spineEffector);
        // Chains beyond the shortest of the four buffers are not processed.
        var chains = ChainCount(effector, top, mid, low);
        for (var i = 0; i < chains; i++) TwoBoneIK(stream, top[i], mid[i], low[i], effector[i], keepEndLocal);
        LookAt(stream, head, target, axis, minAngle, maxAngle);
    }

    /// <summary>How many chains both the bone and the target buffers cover.</summary>
    public static int ChainCount(in NativeBuffer<SceneHandle> effector, in NativeBuffer<StreamHandle> top, in NativeBuffer<StreamHandle> mid, in NativeBuffer<StreamHandle> low) =>
        Math.Min(Math.Min(effector.Length, top.Length), Math.Min(mid.Length, low.Length));
}
