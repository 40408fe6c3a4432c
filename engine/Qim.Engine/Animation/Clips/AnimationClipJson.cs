using System.Text.Json;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Animation.Clips;

/// <summary>
/// Reads clips from their JSON form:
/// <code>
/// { "name": "Idle", "length": 2, "loop": true,
///   "tracks": [ { "bone": "Hips/Spine",
///                 "position": [[0, 0, 1, 0], [1, 0, 1.02, 0]],
///                 "rotation": [[0, 0, 0, 0], [1, 4, 0, 0]],
///                 "scale":    [[0, 1, 1, 1]] } ] }
/// </code>
/// Each key is its time in seconds followed by the value; a rotation is three Euler angles in degrees or a
/// quaternion's four numbers (x, y, z, w). "length" may be left out (the last key's time), "loop" defaults to false.
/// </summary>
public static class AnimationClipJson
{
    /// <summary>Parses one clip; throws <see cref="FormatException"/> naming the source and what is wrong.</summary>
    public static AnimationClip Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("expected a JSON object");
            var name = root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : Path.GetFileNameWithoutExtension(source);
            var length = root.TryGetProperty("length", out var l) ? l.GetSingle() : 0f;
            var loop = root.TryGetProperty("loop", out var lp) && lp.GetBoolean();
            var tracks = new List<ClipTrack>();
            if (root.TryGetProperty("tracks", out var ts))
            {
                if (ts.ValueKind != JsonValueKind.Array) throw new FormatException("\"tracks\" must be an array");
                foreach (var t in ts.EnumerateArray()) tracks.Add(Track(t));
            }
            return new AnimationClip(name, length, loop, tracks);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new FormatException($"clip '{source}': {e.Message}", e);
        }
    }

    /// <summary>Reads a clip file.</summary>
    public static AnimationClip Load(string path) => Parse(File.ReadAllText(path), path);

    private static ClipTrack Track(JsonElement t)
    {
        var bone = t.TryGetProperty("bone", out var b) ? b.GetString() ?? "" : throw new FormatException("a track has no \"bone\"");
        return new ClipTrack(bone,
            Keys(t, "position", bone, static (k, bone) => k.Length == 3 ? new Vec3(k[0], k[1], k[2]) : throw Bad(bone, "position", 3)),
            Keys(t, "rotation", bone, static (k, bone) => k.Length switch
            {
                3 => Quat.Euler(k[0], k[1], k[2]),
                4 => new Quat(k[0], k[1], k[2], k[3]).Normalized,
                _ => throw Bad(bone, "rotation", 3),
            }),
            Keys(t, "scale", bone, static (k, bone) => k.Length == 3 ? new Vec3(k[0], k[1], k[2]) : throw Bad(bone, "scale", 3)));
    }

    private static FormatException Bad(string bone, string what, int count) =>
        new($"bone '{bone}': a {what} key is a time and {count} numbers{(what == "rotation" ? " (Euler degrees) or 4 (quaternion)" : "")}");

    private static Keyframe<T>[] Keys<T>(JsonElement track, string name, string bone, Func<float[], string, T> value) where T : unmanaged
    {
        if (!track.TryGetProperty(name, out var keys)) return [];
        var result = new Keyframe<T>[keys.GetArrayLength()];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var numbers = key.EnumerateArray().Select(static x => x.GetSingle()).ToArray();
            if (numbers.Length < 2) throw Bad(bone, name, name == "rotation" ? 3 : 3);
            result[i++] = new Keyframe<T>(numbers[0], value(numbers[1..], bone));
        }
        return result;
    }
}
