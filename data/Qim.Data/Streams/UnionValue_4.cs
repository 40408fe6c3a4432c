using System.Runtime.InteropServices;

namespace Qim;

/// <summary>Four bytes seen as an unsigned, a signed 32-bit integer or a float; conversions keep every bit.</summary>
[StructLayout(LayoutKind.Explicit, Size = 4)]
public struct UnionValue_4
{
    [FieldOffset(0)] public uint uint_v;
    [FieldOffset(0)] public int int_v;
    [FieldOffset(0)] public float float_v;

    public static implicit operator UnionValue_4(uint value) => new() { uint_v = value };
    public static implicit operator UnionValue_4(int value) => new() { int_v = value };
    public static implicit operator UnionValue_4(float value) => new() { float_v = value };

    public static implicit operator uint(UnionValue_4 value) => value.uint_v;
    public static implicit operator int(UnionValue_4 value) => value.int_v;
    public static implicit operator float(UnionValue_4 value) => value.float_v;
}
