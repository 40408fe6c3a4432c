using Qim.Engine.Mathematics;

namespace Qim.Engine.Animation.Clips;

/// <summary>
/// The keys of one bone in a clip: local position, rotation and scale, each sorted by time and each optional (an
/// empty list leaves that part of the pose alone). Between keys values are interpolated linearly (rotations along the
/// shortest arc); before the first and after the last key the end value holds.
/// </summary>
public sealed class ClipTrack
{
    public ClipTrack(string bone, Keyframe<Vec3>[] positions, Keyframe<Quat>[] rotations, Keyframe<Vec3>[] scales)
    {
        Bone = bone;
        Positions = Sorted(positions, bone, "position");
        Rotations = Sorted(rotations, bone, "rotation");
        Scales = Sorted(scales, bone, "scale");
    }

    /// <summary>Path of the bone below the animator's node ("Hips/Spine").</summary>
    public string Bone { get; }

    public Keyframe<Vec3>[] Positions { get; }

    public Keyframe<Quat>[] Rotations { get; }

    public Keyframe<Vec3>[] Scales { get; }

    public float EndTime => MathF.Max(Last(Positions), MathF.Max(Last(Rotations), Last(Scales)));

    private static float Last<T>(Keyframe<T>[] keys) where T : unmanaged => keys.Length == 0 ? 0f : keys[^1].Time;

    private static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys, string bone, string what) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(keys);
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time)) throw new FormatException($"bone '{bone}': {what} key {i} has no finite time");
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new FormatException($"bone '{bone}': {what} keys are not in time order at key {i}");
        }
        return keys;
    }

    /// <summary>Writes the track's value at <paramref name="time"/> into <paramref name="pose"/>.</summary>
    public void Sample(float time, ref BonePose pose)
    {
        if (Positions.Length > 0) pose.Position = SampleVec(Positions, time);
        if (Rotations.Length > 0) pose.Rotation = SampleQuat(Rotations, time);
        if (Scales.Length > 0) pose.Scale = SampleVec(Scales, time);
    }

    private static Vec3 SampleVec(Keyframe<Vec3>[] keys, float time)
    {
        var i = Span(keys, time, out var t);
        return i < 0 ? keys[0].Value : i >= keys.Length - 1 ? keys[^1].Value : Vec3.LerpUnclamped(keys[i].Value, keys[i + 1].Value, t);
    }

    private static Quat SampleQuat(Keyframe<Quat>[] keys, float time)
    {
        var i = Span(keys, time, out var t);
        return i < 0 ? keys[0].Value : i >= keys.Length - 1 ? keys[^1].Value : Quat.Slerp(keys[i].Value, keys[i + 1].Value, t);
    }

    /// <summary>Index of the key at or before time (-1 before the first), and how far time lies toward the next one.</summary>
    private static int Span<T>(Keyframe<T>[] keys, float time, out float t) where T : unmanaged
    {
        t = 0f;
        if (time < keys[0].Time) return -1;
        int lo = 0, hi = keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        if (lo < keys.Length - 1)
        {
            var span = keys[lo + 1].Time - keys[lo].Time;
            t = span > 0f ? (time - keys[lo].Time) / span : 1f;
        }
        return lo;
    }
}
