namespace Qim.Engine.Mathematics;

/// <summary>A half-line from Origin along a unit Direction.</summary>
public struct Ray3
{
    public Vec3 Origin;

    private Vec3 _direction;

    /// <summary>A ray from origin along direction, which is normalised (a zero direction stays zero).</summary>
    public Ray3(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        _direction = direction.Normalized;
    }

    /// <summary>Unit direction; a value set here is normalised.</summary>
    public Vec3 Direction
    {
        readonly get => _direction;
        set => _direction = value.Normalized;
    }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vec3 GetPoint(float distance) => Origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {Origin}, Dir: {_direction.ToString("F3")}";
}
