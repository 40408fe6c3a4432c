namespace Qim;

/// <summary>The local version file's record: {"VerOrnis":"u37.0.17"}.</summary>
public sealed class BuildPipelineVersion
{
    public string? VerOrnis;
}
