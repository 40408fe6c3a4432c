namespace Qim.Tools.Building;

public static class ContentKeys
{
    /// <summary>The default one-byte key of stream-method bundles; a build setting shared with the player's bundle stream.</summary>
    public const byte DefaultStreamKey = 0x5A;
}
