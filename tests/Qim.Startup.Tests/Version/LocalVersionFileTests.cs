/*
 * Calls VersionControl directly, without loading a scene, and compares three things: the versions
 * held in memory, the file in the world's data folder and the log. xUnit creates a new instance
 * for each case, so each one begins with a new world and no version file.
 */
using Qim.Engine.Logging;
using Qim.Startup.Tests.Support;

namespace Qim.Startup.Tests.Version;

/// <summary>The local version file "qim_version.txt": read at start, written after an update.</summary>
public sealed class LocalVersionFileTests : IDisposable
{
    private readonly RoadWorld _road = new(packImages: false, installBuiltin: false);

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Columns are the file's text (null: no file), the expected version and whether a warning is
    /// logged. A missing file falls back to the base version silently, while a file without a
    /// usable VerOrnis string falls back with a warning.
    /// </summary>
    public static TheoryData<string?, string, bool> Files => new()
    {
        { null, "u37.0.17", false },
        { """{"VerOrnis":"u37.0.18"}""", "u37.0.18", false },
        { """{"VerOrnis":""}""", "u37.0.17", true },
        { "{}", "u37.0.17", true },
        { "not json at all", "u37.0.17", true },
        { """{"VerOrnis":18}""", "u37.0.17", true },
        { "", "u37.0.17", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Both_versions_come_from_the_file_or_the_base_version_when_it_is_missing_or_unusable(string? text, string version, bool warns)
    {
        if (text is not null) File.WriteAllText(_road.VersionFile, text);

        VersionControl.ReadLocalVersion();

        Assert.Equal((version, version), (VersionControl.CurrentVersion, VersionControl.TargetVersion));
        Assert.Equal(warns, _road.Test.Messages(LogType.Warning).Any(m => m.StartsWith("[VersionControl]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Recording_a_version_replaces_the_file_whole_and_leaves_the_target_alone()
    {
        // The old text is longer than the new one, so a write that did not truncate would leave a
        // tail behind and fail the exact comparison below.
        File.WriteAllText(_road.VersionFile, """{"VerOrnis":"u37.0.17","junk":"a much longer old text than the new one"}""");
        VersionControl.ReadLocalVersion();
        VersionControl.TargetVersion = "u37.0.19";

        VersionControl.UpdateUnVersionTxt("u37.0.18");

        Assert.Equal("""{"VerOrnis":"u37.0.18"}""", File.ReadAllText(_road.VersionFile));
        Assert.Equal(("u37.0.18", "u37.0.19"), (VersionControl.CurrentVersion, VersionControl.TargetVersion));
        // The version file must be the sole file in the folder, which shows that no temporary file
        // stays behind.
        Assert.Equal([VersionControl.VersionFile], Directory.GetFiles(_road.Test.DataFolder).Select(Path.GetFileName));
        VersionControl.ReadLocalVersion();
        Assert.Equal("u37.0.18", VersionControl.CurrentVersion);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_the_version_is_still_recorded_in_memory()
    {
        // A directory occupying the file's path makes the write fail.
        Directory.CreateDirectory(_road.VersionFile);

        VersionControl.UpdateUnVersionTxt("u37.0.18");

        Assert.Equal("u37.0.18", VersionControl.CurrentVersion);
        Assert.Contains(_road.Test.Messages(LogType.Error), m => m.StartsWith("[VersionControl] cannot write", StringComparison.Ordinal));
        Assert.False(File.Exists(_road.VersionFile + ".tmp"));
    }
}
