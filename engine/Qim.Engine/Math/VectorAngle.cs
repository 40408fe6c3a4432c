namespace Qim.Engine.Mathematics;

/// <summary>The angle formula shared by the vector types.</summary>
internal static class VectorAngle
{
    /// <summary>
    /// Degrees between two vectors from their dot product and squared lengths, 0..180; nearly-zero
    /// vectors give 0. The sums come in double precision: in single precision the cosine of an angle
    /// below about 0.1 degree rounds so coarsely that the arc cosine loses most of its digits.
    /// </summary>
    public static float Unsigned(double dot, double sqrA, double sqrB)
    {
        var d = System.Math.Sqrt(sqrA * sqrB);
        if (d < 1e-15)
        {
            return 0f;
        }

        var c = System.Math.Clamp(dot / d, -1.0, 1.0);
        return (float)(System.Math.Acos(c) * (180.0 / System.Math.PI));
    }
}
