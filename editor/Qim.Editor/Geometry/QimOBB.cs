using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Oriented bounding box of the mesh on this object: its axes are the principal axes (eigenvectors of the covariance)
/// of the mesh's world-space vertices, and along each axis it spans the smallest to the largest projection of the
/// vertices, measured from the object's world position. Nothing is computed until <see cref="Cal"/> is called.
/// Main thread only.
/// </summary>
public class QimOBB : Component
{
    private Mesh? mesh;
    private Mat4 m;
    private Mat4 FeatureVector;
    private Mat4 FeatureValue;
    private readonly List<Vec3> vertexs = new(64);
    private Vec2 v0Range;
    private Vec2 v1Range;
    private Vec2 v2Range;
    private readonly List<Vec2> vRange = [];
    protected readonly List<Vec3> Vs = [];
    private Vec3 v0;
    private Vec3 v1;
    private Vec3 v2;

    /// <summary>True when the last <see cref="Cal"/> found no readable mesh; the previous box then stands.</summary>
    public bool CalFailedByMesh;

    protected Vec3 V0 => v0;
    protected Vec3 V1 => v1;
    protected Vec3 V2 => v2;

    /// <summary>The ranges along the three axes (x the low end, y the high end), measured from the object's position.</summary>
    protected List<Vec2> VRange => vRange;

    /// <summary>The variances along the axes, on the diagonal (for callers inside the editor and tests).</summary>
    internal Mat4 Variances => FeatureValue;

    internal Mat4 Covariance => m;

    internal Vec3[] Axes => [v0, v1, v2];

    /// <summary>Computes the box from the object's mesh; this class ignores the flag, subclasses read it.</summary>
    public virtual void Cal(bool byColliderBox)
    {
        mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh is { IsReadable: true })
        {
            CalateCov();
            CalFailedByMesh = false;
            AfterCalculate();
        }
        else
        {
            CalFailedByMesh = true;
        }
    }

    /// <summary>Called after each successful computation.</summary>
    public virtual void AfterCalculate() { }

    /// <summary>
    /// A test aid: moves every vertex of the last computed mesh by a random point of the unit sphere times
    /// <paramref name="a"/>, after repeating the vertex list until it holds at least 50. Does nothing when the last
    /// <see cref="Cal"/> found no readable mesh.
    /// </summary>
    public void RandomTest(float a)
    {
        if (mesh is not { IsReadable: true }) return;
        vertexs.Clear();
        vertexs.AddRange(mesh.Vertices);
        Log.Info("b " + vertexs.Count);
        while (vertexs.Count > 0 && vertexs.Count < 50) vertexs.AddRange(vertexs.ToArray());
        Log.Info(vertexs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var random = Random.Shared;
        for (var k = 0; k < vertexs.Count; k++) vertexs[k] += OnUnitSphere(random) * a;
        mesh.Vertices = vertexs.ToArray();
    }

    private static Vec3 OnUnitSphere(Random random)
    {
        while (true)
        {
            var p = new Vec3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            var sq = p.SqrMagnitude;
            if (sq is > 1e-6f and <= 1f) return p * (1f / MathF.Sqrt(sq));
        }
    }

    private void CalateCov()
    {
        var source = mesh!.Vertices;
        var toWorld = Transform.LocalToWorld;
        vertexs.Clear();
        if (vertexs.Capacity < source.Length) vertexs.Capacity = source.Length;

        // Population covariances by the one-pass formula E[xy] - E[x]E[y], every sum in single precision and in
        // vertex order. The nine sums run side by side in one pass: each keeps its own order, so the results are
        // those of summing each list alone, without the passes and the three component lists that would take.
        float sx = 0f, sy = 0f, sz = 0f, sxx = 0f, sxy = 0f, sxz = 0f, syy = 0f, szy = 0f, szz = 0f;
        foreach (var local in source)
        {
            var p = toWorld.MultiplyPoint3x4(local);
            vertexs.Add(p);
            sx += p.X;
            sy += p.Y;
            sz += p.Z;
            sxx += p.X * p.X;
            sxy += p.X * p.Y;
            sxz += p.X * p.Z;
            syy += p.Y * p.Y;
            szy += p.Z * p.Y;
            szz += p.Z * p.Z;
        }

        float n = source.Length;
        float ex = sx / n, ey = sy / n, ez = sz / n;
        var cxx = sxx / n - ex * ex;
        var cxy = sxy / n - ex * ey;
        var cxz = sxz / n - ex * ez;
        var cyy = syy / n - ey * ey;
        var czy = szy / n - ez * ey;
        var czz = szz / n - ez * ez;
        m = new Mat4(new Vec4(cxx, cxy, cxz, 0f), new Vec4(cxy, cyy, czy, 0f), new Vec4(cxz, czy, czz, 0f), new Vec4(0f, 0f, 0f, 1f));
        FeatureVector = MathMatrixLib.JacobiMatrixs(m);
        FeatureValue = MathMatrixLib.PT_A_P(m, FeatureVector);
        v0 = FeatureVector.C0.Xyz;
        v1 = FeatureVector.C1.Xyz;
        v2 = FeatureVector.C2.Xyz;
        Vs.Clear();
        Vs.Add(v0);
        Vs.Add(v1);
        Vs.Add(v2);
        GetObb();
    }

    private void GetObb()
    {
        v0Range = new Vec2(float.MaxValue, -float.MaxValue);
        v1Range = v0Range;
        v2Range = v0Range;
        Vec4 a0 = FeatureVector.C0, a1 = FeatureVector.C1, a2 = FeatureVector.C2;
        foreach (var p in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertexs))
        {
            var q = new Vec4(p.X, p.Y, p.Z, 1f);
            Widen(ref v0Range, Vec4.Dot(a0, q));
            Widen(ref v1Range, Vec4.Dot(a1, q));
            Widen(ref v2Range, Vec4.Dot(a2, q));
        }

        var t = Transform.Position;
        var origin = new Vec4(t.X, t.Y, t.Z, 1f);
        v0Range = Shift(v0Range, Vec4.Dot(a0, origin));
        v1Range = Shift(v1Range, Vec4.Dot(a1, origin));
        v2Range = Shift(v2Range, Vec4.Dot(a2, origin));
        vRange.Clear();
        vRange.Add(v0Range);
        vRange.Add(v1Range);
        vRange.Add(v2Range);
    }

    // A NaN projection compares false both ways and leaves the range as it was.
    private static void Widen(ref Vec2 range, float d)
    {
        if (d < range.X) range.X = d;
        if (d > range.Y) range.Y = d;
    }

    private static Vec2 Shift(Vec2 range, float o) => new(range.X - o, range.Y - o);
}
