using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace QimModule;

/// <summary>Moves its object up and down around where it started: <see cref="Height"/> units, once per <see cref="Period"/> seconds.</summary>
public sealed class Bob : Component
{
    public float Height = 0.25f;

    public float Period = 2.5f;

    /// <summary>Fraction of a period to start at, so that neighbours do not move in step.</summary>
    public float Phase;

    private Vec3 _start;

    protected override void OnFirstFrame() => _start = Transform.LocalPosition;

    protected override void OnFrame()
    {
        if (Period <= 0f) return;
        var turn = (float)(World.Time.Time / Period) + Phase;
        Transform.LocalPosition = _start + new Vec3(0f, Height * MathF.Sin(turn * MathF.Tau), 0f);
    }
}
