namespace Qim.Engine.Animation.Clips;

/// <summary>
/// Keyframed local poses of named bones over time, with a length in seconds and a looping flag. Data only, shared by
/// every character that plays it; read its JSON form with <see cref="AnimationClipJson"/>.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<ClipTrack> tracks)
    {
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}': length must be finite and not negative");
        Name = name;
        Loop = loop;
        Tracks = [.. tracks];
        Length = length > 0f ? length : Tracks.Count == 0 ? 0f : Tracks.Max(static t => t.EndTime);
    }

    public string Name { get; }

    /// <summary>Length in seconds; a clip read without one lasts until its last key.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipTrack> Tracks { get; }

    /// <summary>Where in the clip a play time falls: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(double time)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return (float)Math.Clamp(time, 0.0, Length);
        var wrapped = time % Length;
        return (float)(wrapped < 0 ? wrapped + Length : wrapped);
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s, {Tracks.Count} bones{(Loop ? ", looping" : "")})";
}
