namespace Qim.Engine.Mathematics;

/// <summary>The angle formula shared by the vector types.</summary>
internal static class VectorAngle
{
    /// <summary>
    /// Degrees between two vectors from their dot product and squared lengths, 0..180. The arc cosine
    /// runs in double precision, which keeps small angles accurate; nearly-zero vectors give 0.
    /// </summary>
    public static float Unsigned(float dot, float sqrA, float sqrB)
    {
        var d = MathF.Sqrt(sqrA * sqrB);
        if (d < 1e-15f)
        {
            return 0f;
        }

        var c = MathX.Clamp(dot / d, -1f, 1f);
        return (float)System.Math.Acos(c) * MathX.Rad2Deg;
    }
}
