namespace Qim.Tools.Building;

/// <summary>Where the content host keeps a package version: "app/hotfix/{debug|release}/android/{version}/defaultpackage".</summary>
public static class ContentPaths
{
    public const string Debug = "app/hotfix/debug/android";
    public const string Release = "app/hotfix/release/android";

    public static string VersionFolder(string channelPath, string version) => $"{channelPath}/{version}/defaultpackage";
}
