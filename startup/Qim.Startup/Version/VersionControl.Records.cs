namespace Qim;

public static partial class VersionControl
{
    /// <summary>Body of the version request: {"original_ver":"u37.0.17"}.</summary>
    public sealed class ReqOriginal
    {
        public string? original_ver;
    }

    /// <summary>Reply of the version server; <see cref="code"/> is not looked at.</summary>
    public sealed class VersionControlWebOriginal
    {
        public int code;
        public VersionControlData? data;
    }

    public sealed class VersionControlData
    {
        public string[]? ver_list;
    }

    /// <summary>The version list the host app sends in the launch configuration.</summary>
    public sealed class VersionControlAppOriginal
    {
        public string? hotfix_ver;
        public string[]? ver_list;
    }
}
