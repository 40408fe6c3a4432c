using System.Globalization;

namespace Qim.Engine.Mathematics;

/// <summary>Invariant-culture text of the math types, so logs read the same on every device locale.</summary>
internal static class MathFormat
{
    public static string Join(string format, params ReadOnlySpan<float> values)
    {
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            parts[i] = values[i].ToString(format, CultureInfo.InvariantCulture);
        }

        return "(" + string.Join(", ", parts) + ")";
    }
}
