/*
 * Checks DH64, a Diffie-Hellman exchange with base 5 modulo 2^64 - 59, against BigInteger
 * arithmetic. Public keys and secrets are compared with Reference, and two parties must arrive at
 * the same secret. The modular product is also tested by itself, and zero or degenerate keys must
 * be refused. Random inputs use fixed seeds, so a failure repeats, except for the pairs made by
 * KeyPair.
 */
using System.Numerics;
using System.Reflection;

namespace Qim.Tests.Crypto;

public sealed class DH64Tests
{
    private static readonly BigInteger P = BigInteger.Pow(2, 64) - 59;

    private static ulong Reference(ulong b, ulong e) => (ulong)BigInteger.ModPow(b, e, P);

    [Theory]
    [InlineData(1UL, 5UL)]
    [InlineData(2UL, 25UL)]
    [InlineData(3UL, 125UL)]
    public void Small_private_keys_give_powers_of_five(ulong privateKey, ulong expected)
    {
        Assert.Equal(expected, new DH64().PublicKey(privateKey));
    }

    [Fact]
    public void Public_keys_and_secrets_match_an_independent_big_integer_computation()
    {
        var dh = new DH64();
        var random = new Random(1234);
        for (var i = 0; i < 200; i++)
        {
            // Doubling reaches the upper half of the 64-bit range, which NextInt64 alone cannot.
            var x = (ulong)random.NextInt64(1, long.MaxValue) * 2 + 1;
            // Starts at 2 because public keys 0 and 1 are refused.
            var other = (ulong)random.NextInt64(2, long.MaxValue);
            Assert.Equal(Reference(5, x), dh.PublicKey(x));
            Assert.Equal(Reference(other, x), dh.Secret(x, other));
        }
        // The largest exponent, with all 64 bits set.
        Assert.Equal(Reference(5, ulong.MaxValue), dh.PublicKey(ulong.MaxValue));
    }

    [Fact]
    public void Both_parties_agree_on_the_secret()
    {
        var alice = new DH64();
        var bob = new DH64();
        for (var i = 0; i < 50; i++)
        {
            alice.KeyPair(out var a, out var A);
            bob.KeyPair(out var b, out var B);
            Assert.NotEqual(0UL, a);
            Assert.Equal(Reference(5, a), A);
            // Both sides equal 5 to the power a times b, modulo p.
            Assert.Equal(alice.Secret(a, B), bob.Secret(b, A));
        }
    }

    [Fact]
    public void The_modular_product_needs_no_wider_type()
    {
        // Found by name through reflection, so renaming the private method breaks this test at run
        // time, not at compile time.
        var mul = typeof(DH64).GetMethod("mul_mod_p", BindingFlags.NonPublic | BindingFlags.Static)!;
        // p - 1 is -1 modulo p, so its square is 1, although the plain product needs almost 128
        // bits.
        Assert.Equal(1UL, (ulong)mul.Invoke(null, [DH64.p - 1, DH64.p - 1])!);
        var random = new Random(99);
        for (var i = 0; i < 200; i++)
        {
            // The first factor is reduced below p, while the second may exceed it.
            var a = (ulong)random.NextInt64() % DH64.p;
            var b = (ulong)random.NextInt64() * 2;
            Assert.Equal((ulong)(new BigInteger(a) * b % P), (ulong)mul.Invoke(null, [a, b])!);
        }
    }

    [Fact]
    public void A_public_key_above_p_is_reduced_once()
    {
        var dh = new DH64();
        // One subtraction is enough: the largest ulong is only 58 above p.
        Assert.Equal(dh.Secret(12345, 2), dh.Secret(12345, DH64.p + 2));
        Assert.Equal(Reference(7, 999), dh.Secret(999, DH64.p + 7));
    }

    /// <summary>
    /// p reduces to 0. Powers of 1 stay 1 and powers of p - 1 are 1 or p - 1, so such secrets could
    /// be guessed.
    /// </summary>
    [Theory]
    [InlineData(5UL, 0UL, "DH64 zero public key")]
    [InlineData(5UL, DH64.p, "DH64 zero public key")]
    [InlineData(5UL, 1UL, "DH64 weak public key")]
    [InlineData(5UL, DH64.p - 1, "DH64 weak public key")]
    [InlineData(0UL, 25UL, "DH64 zero private key")]
    public void Zero_and_degenerate_keys_are_refused(ulong privateKey, ulong publicKey, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new DH64().Secret(privateKey, publicKey));
        // The exact match also fixes that no parameter name is given, since .NET would append it
        // to the message.
        Assert.Equal(message, e.Message);
        Assert.Equal("DH64 zero private key", Assert.Throws<ArgumentException>(() => new DH64().PublicKey(0)).Message);
    }
}
