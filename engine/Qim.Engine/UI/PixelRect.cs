using Qim.Engine.Mathematics;

namespace Qim.Engine.UI;

/// <summary>A rectangle in screen pixels: origin top-left, y down, so (<see cref="X"/>, <see cref="Y"/>) is its top-left corner.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vec2 Min => new(X, Y);

    public Vec2 Max => new(Right, Bottom);

    public Vec2 Size => new(Width, Height);

    public Vec2 Center => new(X + Width / 2f, Y + Height / 2f);

    public static PixelRect FromMinMax(Vec2 min, Vec2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True for points inside; the left and top edges are inside, the right and bottom edges are not.</summary>
    public bool Contains(Vec2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return new PixelRect(x, y, MathF.Max(0f, r - x), MathF.Max(0f, b - y));
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
