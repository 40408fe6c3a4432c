using System.Reflection;

namespace Qim.Player.Tests;

/// <summary>
/// The bridge facade picks its side once per process, at first use. Tests that change the platform or the host
/// make it pick again through the facade's own test hook, which is internal to the host assembly.
/// </summary>
internal static class BridgeSide
{
    private static readonly MethodInfo s_reset =
        typeof(QimNative).GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(QimNative), "ResetForTests");

    /// <summary>Forgets the side and the cached launch configuration; the next use chooses by the current platform.</summary>
    public static void Reset() => s_reset.Invoke(null, [null]);
}
