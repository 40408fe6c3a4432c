using Qim.Engine.Mathematics;
using Qim.Engine.UI;

namespace Qim;

/// <summary>The centre, spread and angle of a set of pointer positions, in single precision.</summary>
internal static class Gestures
{
    public static Vec2 Center(IEnumerable<PointerEvent> records)
    {
        var sum = Vec2.Zero;
        var n = 0;
        foreach (var r in records)
        {
            sum += r.Position;
            n++;
        }
        return new Vec2(sum.X / n, sum.Y / n);
    }

    /// <summary>Mean distance of records 1..n-1 from record 0; 0 for one record or none.</summary>
    public static float Spread(IReadOnlyList<PointerEvent> records)
    {
        if (records.Count <= 1) return 0f;
        var sum = 0f;
        for (var i = 1; i < records.Count; i++) sum += Vec2.Distance(records[i].Position, records[0].Position);
        return sum / (records.Count - 1);
    }

    /// <summary>The plain mean, in degrees, of the directions of records 1..n-1 seen from record 0.</summary>
    public static float MeanAngle(IReadOnlyList<PointerEvent> records)
    {
        if (records.Count <= 1) return 0f;
        var sum = 0f;
        var origin = records[0].Position;
        for (var i = 1; i < records.Count; i++)
        {
            var p = records[i].Position;
            sum += MathF.Atan2(p.Y - origin.Y, p.X - origin.X) * 57.29578f;
        }
        return sum / (records.Count - 1);
    }

    /// <summary>An angle difference brought into [-180, 180]; exactly ±180 stays.</summary>
    public static float Fold(float d) => d > 180f ? d - 360f : d < -180f ? d + 360f : d;
}
