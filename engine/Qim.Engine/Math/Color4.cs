/*
 * Holds an RGBA colour as four floats and converts it to and from packed 32-bit integers and hex
 * text. Channel arithmetic does not clamp, so sums and products may leave 0..1; values are limited
 * only when ToRgba32 packs them through ToByte. The text methods go through the packed form,
 * TryParseHtml by FromRgba32 and ToHtml by ToRgba32, so both share one channel order and 8-bit
 * precision. Equality comes in two kinds: the operators compare tolerantly through Vec4, while
 * Equals and GetHashCode work on exact channel values.
 */
using System.Globalization;

namespace Qim.Engine.Mathematics;

/// <summary>An RGBA colour with float channels, normally in 0..1 (values above 1 are kept, for HDR use).</summary>
public struct Color4 : IEquatable<Color4>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color4(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color4 White => new(1f, 1f, 1f);
    public static Color4 Black => new(0f, 0f, 0f);
    public static Color4 Red => new(1f, 0f, 0f);
    public static Color4 Green => new(0f, 1f, 0f);
    public static Color4 Blue => new(0f, 0f, 1f);
    public static Color4 Yellow => new(1f, 1f, 0f);
    public static Color4 Cyan => new(0f, 1f, 1f);
    public static Color4 Magenta => new(1f, 0f, 1f);
    public static Color4 Gray => new(0.5f, 0.5f, 0.5f);
    public static Color4 Clear => new(0f, 0f, 0f, 0f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new IndexOutOfRangeException($"Color4 index {index} is outside 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color4 index {index} is outside 0..3.");
            }
        }
    }

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color4 WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolates every channel with t clamped to [0, 1].</summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: channels 0.2 and 0.6 at t = 2 give about 1.0.
    /// </summary>
    public static Color4 LerpUnclamped(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Packs to 0xRRGGBBAA, each channel clamped to 0..1 and rounded to the nearest byte.</summary>
    public readonly uint ToRgba32() =>
        ((uint)ToByte(R) << 24) | ((uint)ToByte(G) << 16) | ((uint)ToByte(B) << 8) | ToByte(A);

    /// <summary>Unpacks 0xRRGGBBAA.</summary>
    public static Color4 FromRgba32(uint rgba) =>
        new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>
    /// Parses "#RRGGBB" (opaque) or "#RRGGBBAA" hexadecimal text, either letter case. Anything else
    /// returns false and leaves color black with zero alpha.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color4 color)
    {
        // Set before any check, so each early return already leaves the documented failure colour.
        color = Clear;
        // The lengths include the '#', so they stand for 6 or 8 digits.
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        var digits = text.AsSpan(1);
        foreach (var ch in digits)
        {
            // Checking every digit first keeps the Parse below from throwing; at most 8 hex digits
            // always fit a uint.
            if (!char.IsAsciiHexDigit(ch))
            {
                return false;
            }
        }

        var value = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        // Six digits lack alpha, so they move up one byte and get 0xFF: "#FF8000" becomes
        // 0xFF8000FF.
        color = FromRgba32(digits.Length == 6 ? (value << 8) | 0xFF : value);
        return true;
    }

    /// <summary>"#RRGGBBAA" text of the packed colour.</summary>
    public readonly string ToHtml() => "#" + ToRgba32().ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Alpha takes part like any other channel: adding two opaque colours gives alpha 2,
    /// subtracting them gives alpha 0.
    /// </summary>
    public static Color4 operator +(Color4 a, Color4 b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color4 operator -(Color4 a, Color4 b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Channel-wise product (tinting).</summary>
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color4 operator *(Color4 a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color4 operator *(float s, Color4 a) => a * s;
    /// <summary>
    /// Float division does not throw; a zero divisor yields infinities or NaN.
    /// </summary>
    public static Color4 operator /(Color4 a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);

    /// <summary>Tolerant equality, the same squared-distance rule as the vectors.</summary>
    public static bool operator ==(Color4 a, Color4 b) => (Vec4)a == (Vec4)b;
    public static bool operator !=(Color4 a, Color4 b) => !(a == b);

    public static implicit operator Vec4(Color4 c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color4(Vec4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact per channel, with NaN equal to NaN, which keeps it consistent with GetHashCode for use
    /// as a key. Colours that == accepts as close may still differ here.
    /// </summary>
    public readonly bool Equals(Color4 other) =>
        R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color4 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => "RGBA" + MathFormat.Join("F3", R, G, B, A);

    /// <summary>
    /// Clamping first keeps the cast within 0..255. Round sends ties to the even number: 0.5 gives
    /// 127.5, then 128, which unpacks to about 0.502, so a round trip can shift a channel slightly.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(MathX.Clamp01(channel) * 255f);
}
