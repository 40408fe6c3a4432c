using System.Runtime.InteropServices;

namespace Qim;

/// <summary>Eight bytes seen as an unsigned, a signed 64-bit integer or a double; conversions keep every bit.</summary>
[StructLayout(LayoutKind.Explicit, Size = 8)]
public struct UnionValue_8
{
    [FieldOffset(0)] public ulong ulong_v;
    [FieldOffset(0)] public long long_v;
    [FieldOffset(0)] public double double_v;

    public static implicit operator UnionValue_8(ulong value) => new() { ulong_v = value };
    public static implicit operator UnionValue_8(long value) => new() { long_v = value };
    public static implicit operator UnionValue_8(double value) => new() { double_v = value };

    public static implicit operator ulong(UnionValue_8 value) => value.ulong_v;
    public static implicit operator long(UnionValue_8 value) => value.long_v;
    public static implicit operator double(UnionValue_8 value) => value.double_v;
}
