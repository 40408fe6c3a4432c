namespace Qim;

/// <summary>The content version this build ships with.</summary>
public static class LocalVersion
{
    public const string Version = "u37.0.17";
}
