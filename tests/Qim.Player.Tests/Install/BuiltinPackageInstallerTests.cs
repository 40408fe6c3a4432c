/*
 * Checks BuiltinPackageInstaller.Install on real files: it copies the shipped package when the
 * installed version or manifest hash differs, leaves a matching one alone, and keeps the old one
 * when the copy fails. The constructor writes a shipped package and starts collecting log entries.
 * Each test then arranges the target folder, calls Install once and compares the outcome, the
 * files on disk and the log lines tagged [Install]. Dispose stops the collecting before it deletes
 * the temporary folder.
 */
using Qim.Engine.Logging;
using Qim.Player.Install;

namespace Qim.Player.Tests.Install;

/// <summary>The start-up install of the shipped package into the data folder, on real files in a temporary folder.</summary>
public sealed class BuiltinPackageInstallerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qim-install-").FullName;
    /// <summary>
    /// Log.MessageLogged is static, so entries from elsewhere in the process can land here too; the
    /// assertions pick theirs by the [Install] prefix or the message text.
    /// </summary>
    private readonly List<LogEntry> _logs = [];

    public BuiltinPackageInstallerTests()
    {
        Shipped = Path.Combine(_root, "shipped");
        // Only the path is worked out here. The folder itself is not created, which the Missing
        // case and the test without a shipped package rely on.
        Marsk = BuiltinPackageInstaller.BuiltinRoot(Path.Combine(_root, "data"));
        // One bundle lies in a subfolder, so a copy of the top level alone would fail the tree
        // comparison.
        WritePackage(Path.Combine(Shipped, "DefaultPackage"), "u37.0.17", ("code_1.bundle", "new code"), ("sub/scenes_2.bundle", "new scenes"), (ShippedHash, "abc123"));
        Log.MessageLogged += Capture;
    }

    private const string ShippedHash = "DefaultPackage_u37.0.17.manifest.sha256";

    private string Shipped { get; }

    private string Marsk { get; }

    private string Target => Path.Combine(Marsk, "DefaultPackage");

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// What the data folder holds before the install. SameVersionOtherBuild has the shipped version
    /// text but the hash 00ff instead of abc123, so only the hash file gives it away.
    /// </summary>
    public enum Before { Missing, OtherVersion, SameVersionOtherBuild, NoVersionFile, EmptyVersionFile, HalfDoneCopyOnly }

    /// <summary>
    /// The last value is the version the log line must say was replaced; with null, the end of the
    /// line is not checked.
    /// </summary>
    [Theory]
    [InlineData(Before.Missing, InstallOutcome.Installed, null)]
    [InlineData(Before.OtherVersion, InstallOutcome.Replaced, "u37.0.16")]
    [InlineData(Before.SameVersionOtherBuild, InstallOutcome.Replaced, "u37.0.17")]
    [InlineData(Before.NoVersionFile, InstallOutcome.Replaced, null)]
    [InlineData(Before.EmptyVersionFile, InstallOutcome.Replaced, null)]
    [InlineData(Before.HalfDoneCopyOnly, InstallOutcome.Installed, null)]
    public void A_folder_without_the_shipped_version_gets_exactly_the_shipped_package(Before before, InstallOutcome expected, string? held)
    {
        // Missing has no case, as it needs nothing written.
        switch (before)
        {
            case Before.OtherVersion:
                WritePackage(Target, "u37.0.16", ("code_0.bundle", "old code"));
                break;
            case Before.SameVersionOtherBuild:
                WritePackage(Target, "u37.0.17", ("code_1.bundle", "older build"), ("DefaultPackage_u37.0.17.manifest.sha256", "00ff"));
                break;
            case Before.NoVersionFile:
                Directory.CreateDirectory(Target);
                File.WriteAllText(Path.Combine(Target, "code_0.bundle"), "old code");
                break;
            case Before.EmptyVersionFile:
                // A single space stands for the empty version, so blank text must count as no
                // version too.
                WritePackage(Target, " ", ("code_0.bundle", "old code"));
                break;
            case Before.HalfDoneCopyOnly:
                // An earlier start cut short mid-copy: its folder even holds the version file, but under its hidden name.
                WritePackage(Path.Combine(Marsk, ".DefaultPackage.incoming-0123"), "u37.0.17", ("code_1.bundle", "new co"));
                break;
        }

        Assert.Equal(expected, BuiltinPackageInstaller.Install(Shipped, Marsk));

        // Equal trees mean that old files such as code_0.bundle are gone, not just that the new
        // ones arrived.
        Assert.Equal(Tree(Path.Combine(Shipped, "DefaultPackage")), Tree(Target));
        // The listing includes dot-named folders, so a leftover .DefaultPackage.incoming copy
        // would show up here.
        Assert.Equal(["DefaultPackage"], Directory.GetDirectories(Marsk).Select(Path.GetFileName));
        var line = Assert.Single(_logs, l => l.Message.StartsWith("[Install]", StringComparison.Ordinal));
        Assert.Equal(LogType.Info, line.Type);
        Assert.Contains($"DefaultPackage u37.0.17 copied to {Target}", line.Message);
        if (held is not null) Assert.EndsWith($"(it held {held})", line.Message);
    }

    [Fact]
    public void The_shipped_version_already_installed_is_left_untouched()
    {
        // The installed files differ from the shipped ones on purpose, so that any copying would
        // show. The hash ends in a line break that the shipped one lacks and must still count as
        // equal.
        WritePackage(Target, "u37.0.17", ("code_1.bundle", "installed earlier"), (ShippedHash, "abc123\n"));
        // A time long past, so that rewriting the file would visibly change it.
        var stamp = new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(Path.Combine(Target, "code_1.bundle"), stamp);

        Assert.Equal(InstallOutcome.UpToDate, BuiltinPackageInstaller.Install(Shipped, Marsk));

        Assert.Equal("installed earlier", File.ReadAllText(Path.Combine(Target, "code_1.bundle")));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(Target, "code_1.bundle")));
        Assert.False(File.Exists(Path.Combine(Target, "sub", "scenes_2.bundle")));
        Assert.DoesNotContain(_logs, l => l.Message.StartsWith("[Install]", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_shipped_package_nothing_is_written()
    {
        Directory.Delete(Shipped, recursive: true);

        Assert.Equal(InstallOutcome.NothingShipped, BuiltinPackageInstaller.Install(Shipped, Marsk));

        // Not even the empty root folder may be made.
        Assert.False(Directory.Exists(Marsk));
        Assert.Contains(_logs, l => l.Type == LogType.Warning && l.Message.Contains("no built-in package ships"));
    }

    [Fact]
    public void A_copy_that_fails_midway_leaves_the_installed_package_as_it_was_and_no_leftovers()
    {
        WritePackage(Target, "u37.0.16", ("code_0.bundle", "old code"));
        // A shipped file that cannot be read, as a damaged disk would give: the copy fails after its first files.
        File.CreateSymbolicLink(Path.Combine(Shipped, "DefaultPackage", "sub", "zz_gone.bundle"), Path.Combine(_root, "nowhere"));

        Assert.Equal(InstallOutcome.Failed, BuiltinPackageInstaller.Install(Shipped, Marsk));

        Assert.Equal("u37.0.16", BuiltinPackageInstaller.VersionOf(Target));
        Assert.Equal("old code", File.ReadAllText(Path.Combine(Target, "code_0.bundle")));
        // The half-made copy must be removed after the failure as well.
        Assert.Equal(["DefaultPackage"], Directory.GetDirectories(Marsk).Select(Path.GetFileName));
        var line = Assert.Single(_logs, l => l.Message.StartsWith("[Install]", StringComparison.Ordinal));
        Assert.Equal(LogType.Error, line.Type);
        Assert.StartsWith("[Install] could not copy the built-in package DefaultPackage u37.0.17", line.Message);
    }

    /// <summary>
    /// Adds to the folder without clearing it. Names may contain a subfolder, so each file's parent
    /// is created first.
    /// </summary>
    private static void WritePackage(string folder, string version, params (string Name, string Text)[] files)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "DefaultPackage.version"), version);
        foreach (var (name, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllText(Path.Combine(folder, name), text);
        }
    }

    /// <summary>
    /// Maps relative paths to file texts, so two folders compare equal wherever they lie and in
    /// whatever order their files are listed.
    /// </summary>
    private static Dictionary<string, string> Tree(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllText);

    private void Capture(LogEntry entry)
    {
        // Messages may be logged from several threads, and List is not made for concurrent adds.
        lock (_logs) _logs.Add(entry);
    }
}
