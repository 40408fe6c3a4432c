using System.Text.Json.Nodes;

namespace Qim.Mod;

/// <summary>
/// A double as a JSON value. JSON has no NaN or infinities, and the writer refuses them, so those travel as the
/// strings "NaN", "Infinity" and "-Infinity" rather than making a blackboard's text form throw.
/// </summary>
internal static class JsonDouble
{
    public static JsonNode Create(double value)
    {
        if (double.IsFinite(value))
            return JsonValue.Create(value);
        if (double.IsNaN(value))
            return JsonValue.Create("NaN");
        return JsonValue.Create(value > 0 ? "Infinity" : "-Infinity");
    }
}
