/*
 * Overlays two 16-bit views on one storage, so implicit conversions let callers pass or take
 * either type with its bits unchanged.
 */
using System.Runtime.InteropServices;

namespace Qim;

/// <summary>Two bytes seen as an unsigned or a signed 16-bit integer.</summary>
[StructLayout(LayoutKind.Explicit, Size = 2)]
public struct UnionValue_2
{
    [FieldOffset(0)] public ushort ushort_v;
    /// <summary>
    /// Shares its bytes with ushort_v: 65535 there reads as -1 here.
    /// </summary>
    [FieldOffset(0)] public short short_v;

    public static implicit operator UnionValue_2(ushort value) => new() { ushort_v = value };
    public static implicit operator UnionValue_2(short value) => new() { short_v = value };

    public static implicit operator ushort(UnionValue_2 value) => value.ushort_v;
    public static implicit operator short(UnionValue_2 value) => value.short_v;
}
