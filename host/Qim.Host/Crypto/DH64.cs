using System.Security.Cryptography;

namespace Qim;

/// <summary>
/// Diffie-Hellman on 64-bit numbers modulo the prime 2^64 - 59 with generator 5. Both parties make a
/// key pair, swap public keys, and each computes the same secret with <see cref="Secret"/>.
/// A 64-bit group is far too small to resist a determined attacker; it suits only peers that require it.
/// </summary>
public sealed class DH64
{
    public const ulong p = 0xFFFFFFFFFFFFFFC5;

    public const ulong g = 5;

    private readonly RandomNumberGenerator rand;

    public DH64() => rand = RandomNumberGenerator.Create();

    public void KeyPair(out ulong privateKey, out ulong publicKey)
    {
        var hi = (ulong)NextNonNegative31();
        var lo = (ulong)NextNonNegative31();
        privateKey = (hi << 32) + lo + 1;
        publicKey = powmodp(g, privateKey);
    }

    public ulong PublicKey(ulong privateKey) => powmodp(g, privateKey);

    public ulong Secret(ulong privateKey, ulong anotherPublicKey) => powmodp(anotherPublicKey, privateKey);

    private int NextNonNegative31()
    {
        Span<byte> bytes = stackalloc byte[4];
        rand.GetBytes(bytes);
        return BitConverter.ToInt32(bytes) & int.MaxValue;
    }

    // (a * b) mod p for a below p by doubling and adding, so no 128-bit product is needed.
    private static ulong mul_mod_p(ulong a, ulong b)
    {
        ulong m = 0;
        while (b != 0)
        {
            if ((b & 1) != 0)
            {
                var t = p - a;
                if (m >= t) m -= t;
                else m += a;
            }
            if (a >= p - a) a = a * 2 - p;
            else a *= 2;
            b >>= 1;
        }
        return m;
    }

    private static ulong pow_mod_p(ulong a, ulong b)
    {
        if (b == 1) return a;
        var t = pow_mod_p(a, b >> 1);
        t = mul_mod_p(t, t);
        if ((b & 1) != 0) t = mul_mod_p(t, a);
        return t;
    }

    private static ulong powmodp(ulong a, ulong b)
    {
        // A key equal to p is zero in the group, and 1 and p - 1 pin the secret to 1 or p - 1 whatever
        // the other side's private key is; all three are refused like the zero key.
        if (a >= p) a -= p;
        if (a == 0) throw new ArgumentException("DH64 zero public key");
        if (a == 1 || a == p - 1) throw new ArgumentException("DH64 weak public key");
        if (b == 0) throw new ArgumentException("DH64 zero private key");
        return pow_mod_p(a, b);
    }
}
