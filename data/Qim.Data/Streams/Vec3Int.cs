namespace Qim;

/// <summary>A vector of three 32-bit integers (grid cells, voxel coordinates) as the byte streams carry it.</summary>
public struct Vec3Int : IEquatable<Vec3Int>
{
    public int X;
    public int Y;
    public int Z;

    public Vec3Int(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public readonly bool Equals(Vec3Int other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is Vec3Int other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    public static bool operator ==(Vec3Int a, Vec3Int b) => a.Equals(b);

    public static bool operator !=(Vec3Int a, Vec3Int b) => !a.Equals(b);

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
