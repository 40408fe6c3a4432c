using System.Diagnostics;
using System.Text.Json;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Player.Tests.Content;

/// <summary>The content script builds both demo versions into one tree, once for this class.</summary>
public sealed class ContentTreeFixture : IDisposable
{
    public ContentTreeFixture()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Qim.slnx"))) repo = repo.Parent;
        Repo = repo?.FullName ?? throw new DirectoryNotFoundException("the repository (Qim.slnx) was not found above " + AppContext.BaseDirectory);
        Tree = Directory.CreateTempSubdirectory("qim-tree-").FullName;
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo };
        start.ArgumentList.Add(Path.Combine(Repo, "content", "build-content.sh"));
        start.ArgumentList.Add(Tree);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"build-content.sh failed ({process.ExitCode}):\n{output.Result}\n{error.Result}");
    }

    public string Repo { get; }

    public string Tree { get; }

    public string VersionFolder(string channel, string version) => Path.Combine(Tree, "app", "hotfix", channel, "android", version, "defaultpackage");

    public void Dispose() => Directory.Delete(Tree, recursive: true);
}

/// <summary>The served tree: the update is listed first and, entered, shows its changes in the demo game.</summary>
public sealed class ContentTreeTests(ContentTreeFixture tree) : IClassFixture<ContentTreeFixture>
{
    [Fact]
    public void Both_versions_are_laid_out_on_both_channels_with_the_update_listed_first()
    {
        using var list = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(tree.Tree, "versions.json")));
        Assert.Equal(["u37.0.18", "u37.0.17"], list.RootElement.GetProperty("ver_list").EnumerateArray().Select(v => v.GetString()));
        foreach (var channel in new[] { "debug", "release" })
            foreach (var version in new[] { "u37.0.17", "u37.0.18" })
                Assert.True(File.Exists(Path.Combine(tree.VersionFolder(channel, version), $"DefaultPackage_{version}.manifest.json")), $"{channel} {version}");
    }

    [Fact]
    public void The_base_version_served_is_the_one_the_player_ships()
    {
        // Same bundles, same manifest: a player on its built-in copy finds nothing to fetch for u37.0.17.
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content", "BuiltinPackage", DemoGame.PackageName, "DefaultPackage_u37.0.17.manifest.sha256");
        var served = Path.Combine(tree.VersionFolder("release", "u37.0.17"), "DefaultPackage_u37.0.17.manifest.sha256");
        Assert.Equal(File.ReadAllText(shipped).Trim(), File.ReadAllText(served).Trim());
    }

    [Fact]
    public void Entered_on_the_update_the_game_shows_its_version_headline_news_and_added_objects()
    {
        using var test = new TestWorld();
        // The update's files, laid out as a built-in copy so the manager opens them without a server.
        var root = Path.Combine(test.DataFolder, "update");
        var folder = Directory.CreateDirectory(Path.Combine(root, DemoGame.PackageName)).FullName;
        foreach (var file in Directory.GetFiles(tree.VersionFolder("release", "u37.0.18")))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(folder, "DefaultPackage.version"), "u37.0.18");
        using var game = new DemoGame(test, root);

        game.Enter();
        test.Step(3);

        Assert.Equal("Content version u37.0.18", DemoGame.LabelText("Version"));
        Assert.Equal("Qim demo world, updated", DemoGame.LabelText("Headline"));
        Assert.StartsWith("New in u37.0.18", DemoGame.LabelText("WhatsNew"));
        foreach (var (name, motion) in new[] { ("Update Orb", "QimModule.Bob"), ("Update Marker", "QimModule.Spin") })
        {
            var node = Node.Find(name);
            Assert.True(node is not null, name);
            Assert.Equal("Stage", node.Transform.Parent?.Node.Name);
            Assert.Contains(node.Components, c => c.GetType().FullName == motion);
        }
    }
}
