/*
 * Throws an xUnit failure when two engine math values differ by more than a tolerance, so tests
 * can compare results that carry float rounding. Vectors are measured by the length of their
 * difference, matrices entry by entry and rotations by the angle between them. A difference equal
 * to the tolerance passes.
 */
using Qim.Engine.Mathematics;
using Xunit.Sdk;

namespace Qim.Engine.Tests.Mathematics;

/// <summary>Tolerant comparisons with messages that show both values.</summary>
internal static class MathAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-5f)
    {
        if ((expected - actual).Magnitude > tolerance)
        {
            throw new XunitException($"Expected {expected.ToString("F6")} but got {actual.ToString("F6")} (tolerance {tolerance}).");
        }
    }

    public static void Near(Vec4 expected, Vec4 actual, float tolerance = 1e-5f)
    {
        if ((expected - actual).Magnitude > tolerance)
        {
            throw new XunitException($"Expected {expected.ToString("F6")} but got {actual.ToString("F6")} (tolerance {tolerance}).");
        }
    }

    /// <summary>Same rotation: q and -q count as equal.</summary>
    public static void SameRotation(Quat expected, Quat actual, float toleranceDegrees = 0.01f)
    {
        // Comparing components would fail q against -q although both turn vectors alike, so the
        // angle between them decides.
        var angle = Quat.Angle(expected, actual);
        if (angle > toleranceDegrees)
        {
            throw new XunitException($"Expected rotation {expected} but got {actual}, {angle} degrees apart.");
        }
    }

    public static void Near(Mat4 expected, Mat4 actual, float tolerance = 1e-5f)
    {
        // The tolerance applies to each entry alone, so small errors do not add up as they do in
        // the vector overloads. The first entry beyond it ends the scan.
        for (var c = 0; c < 4; c++)
        {
            for (var r = 0; r < 4; r++)
            {
                if (MathF.Abs(expected[r, c] - actual[r, c]) > tolerance)
                {
                    throw new XunitException($"Entry [{r}, {c}] differs: expected\n{expected}\nbut got\n{actual}");
                }
            }
        }
    }

    public static void Near(float expected, float actual, float tolerance = 1e-5f)
    {
        if (MathF.Abs(expected - actual) > tolerance)
        {
            throw new XunitException($"Expected {expected} but got {actual} (tolerance {tolerance}).");
        }
    }
}
