namespace Qim.Engine.Mathematics;

/// <summary>
/// Scalar helpers shared by the vector, rotation and geometry types. Angles are in degrees
/// unless a member says radians.
/// </summary>
public static class MathX
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = (float)(System.Math.PI / 180.0);

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = (float)(180.0 / System.Math.PI);

    /// <summary>The smallest positive float (a subnormal); a squared length at or below it is treated as zero.</summary>
    public const float Epsilon = float.Epsilon;

    public const float PI = (float)System.Math.PI;

    public static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>
    /// True when a and b differ by at most one part in a million of the larger magnitude
    /// (with magnitudes below 1 compared absolutely).
    /// </summary>
    public static bool Approximately(float a, float b)
    {
        var scale = System.Math.Max(1f, System.Math.Max(System.Math.Abs(a), System.Math.Abs(b)));
        return System.Math.Abs(a - b) <= 1e-6f * scale;
    }

    /// <summary>Wraps t into [0, length); a negative t wraps from the top.</summary>
    public static float Repeat(float t, float length)
    {
        var r = t - MathF.Floor(t / length) * length;
        return r >= length ? 0f : Clamp(r, 0f, length);
    }

    /// <summary>Bounces t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        var r = Repeat(t, length * 2f);
        return length - System.Math.Abs(r - length);
    }

    /// <summary>Shortest signed difference from current to target in degrees, in [-180, 180).</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d >= 180f ? d - 360f : d;
    }

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        System.Math.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Hermite ease from from to to, with t clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
