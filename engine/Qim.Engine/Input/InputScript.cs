using System.Text.Json;
using Qim.Engine.Frames;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Input;

/// <summary>
/// Input replayed at fixed frames, for demos and window tests: a JSON file
/// <c>{"steps":[{"frame":30,"do":"down","id":0,"x":640,"y":360}, {"frame":40,"do":"key","key":"R"}]}</c>.
/// "down", "move" and "up" drive a touch pointer (id 0 and up) in screen pixels, top-left origin; "key" presses and
/// releases a key in one frame. A step takes effect in the frame it names, counted from the world's start.
/// </summary>
public sealed class InputScript
{
    private readonly List<Step> _steps;

    private InputScript(List<Step> steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>One step of a script.</summary>
    public sealed record Step(int Frame, string Do, int Id, float X, float Y, Key Key);

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the file and the step that is wrong.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"input script {path}: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string json, string source = "input script")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: expected an object with a \"steps\" list");
            var list = new List<Step>();
            var index = 0;
            foreach (var s in steps.EnumerateArray())
            {
                list.Add(ParseStep(s, $"{source}: step {index}"));
                index++;
            }
            list.Sort((a, b) => a.Frame.CompareTo(b.Frame));
            return new InputScript(list);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not JSON ({e.Message})", e);
        }
    }

    private static Step ParseStep(JsonElement s, string where)
    {
        if (s.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
        int frame = s.TryGetProperty("frame", out var f) && f.TryGetInt32(out var fv) && fv >= 0 ? fv : throw new FormatException($"{where}: \"frame\" must be a whole number of 0 or more");
        var action = s.TryGetProperty("do", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new FormatException($"{where}: \"do\" is missing");
        switch (action)
        {
            case "down" or "move" or "up":
                var id = s.TryGetProperty("id", out var i) && i.TryGetInt32(out var iv) && iv >= 0 ? iv : throw new FormatException($"{where}: \"id\" must be a touch id of 0 or more");
                return new Step(frame, action, id, Coordinate(s, "x", where), Coordinate(s, "y", where), Key.None);
            case "key":
                var name = s.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None)
                    throw new FormatException($"{where}: \"{name}\" is no key name");
                return new Step(frame, action, 0, 0f, 0f, key);
            default:
                throw new FormatException($"{where}: \"do\" must be down, move, up or key, not \"{action}\"");
        }
    }

    private static float Coordinate(JsonElement s, string name, string where) =>
        s.TryGetProperty(name, out var v) && v.TryGetSingle(out var value) && float.IsFinite(value) ? value : throw new FormatException($"{where}: \"{name}\" must be a number");

    /// <summary>Plays the script into the world's input, from its next frame on.</summary>
    public void Attach(World world)
    {
        var input = InputState.Of(world);
        var next = 0;
        var releases = new List<Key>();
        world.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            // Queued now, applied at the input phase of the next frame.
            foreach (var key in releases) input.KeyUp(key);
            releases.Clear();
            var frame = world.FrameCount + 1;
            while (next < _steps.Count && _steps[next].Frame <= frame)
            {
                var s = _steps[next++];
                var at = new Vec2(s.X, s.Y);
                switch (s.Do)
                {
                    case "down": input.PointerDown(s.Id, at); break;
                    case "move": input.PointerMove(s.Id, at); break;
                    case "up": input.PointerUp(s.Id, at); break;
                    case "key":
                        input.KeyDown(s.Key);
                        releases.Add(s.Key);
                        break;
                }
            }
        });
    }
}
