/*
 * Checks the cache folders on two levels. CacheFolderTable is tested on a temporary root made per
 * test case and deleted afterwards, while the static QimCachePath takes its root from the running
 * world's data folder. Since the facade is set up once per process, its checks sit together in one
 * test that creates the world first.
 */
using Qim.Testing;

namespace Qim.Tests.Cache;

public sealed class QimCachePathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qim-cache-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The order matters: the index of a name is cast to QimCachePathType, so a new or moved enum
    /// member needs the same change here.
    /// </summary>
    private static readonly string[] Names = ["Scene", "Model", "Capture", "Cover", "EditorTemp", "Setting", "QuickSave", "NetRequest", "Painting", "Dump", "Personalization", "Mp3"];

    [Fact]
    public void All_twelve_folders_are_made_and_existing_ones_keep_their_content()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Cover"));
        File.WriteAllText(Path.Combine(_root, "Cover", "kept.png"), "x");
        var table = new CacheFolderTable(_root);
        // Both sides are sorted because GetDirectories promises no order. Equality also rules out
        // extra folders.
        Assert.Equal(Names.Order(StringComparer.Ordinal), Directory.GetDirectories(_root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("x", File.ReadAllText(Path.Combine(_root, "Cover", "kept.png")));
        for (var i = 0; i < Names.Length; i++) Assert.Equal(Path.Combine(_root, Names[i]), table.Folder((QimCachePathType)i));
    }

    /// <summary>
    /// The cases lie at the end marker, below zero and far past the end; C# lets a cast produce
    /// such undefined enum values.
    /// </summary>
    [Theory]
    [InlineData(QimCachePathType.Count)]
    [InlineData((QimCachePathType)(-1))]
    [InlineData((QimCachePathType)40)]
    public void A_value_outside_the_table_is_out_of_range(QimCachePathType type)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new CacheFolderTable(_root).Folder(type));
    }

    [Fact]
    public void The_facade_is_set_up_once_under_the_persistent_data_folder_even_when_first_uses_race()
    {
        // The only test that touches the process-wide facade, so its first use happens here.
        using var world = new TestWorld();
        var firstUses = new string[16];
        // Sixteen first reads may overlap, and all of them must see the same root.
        Parallel.For(0, firstUses.Length, i => firstUses[i] = QimCachePath.RootPath);
        Assert.Single(firstUses.Distinct());
        var root = QimCachePath.RootPath;
        // This holds because the world existed before the first read; the root is not chosen again
        // later.
        Assert.Equal(world.DataFolder, root);
        Assert.True(Directory.Exists(root));
        Assert.All(Names, n => Assert.True(Directory.Exists(Path.Combine(root, n))));
        // The expected paths are joined by hand, so the check does not rest on Path.Combine, which
        // drops the folder when the name is rooted.
        var sep = Path.DirectorySeparatorChar;
        Assert.Equal(root + sep + "Cover" + sep + "a.png", QimCachePath.GetCacheFile(QimCachePathType.Cover, "a.png"));
        Assert.Equal(root + sep + "Mp3", QimCachePath.GetCacheDir(QimCachePathType.Mp3));
        Assert.Throws<ArgumentOutOfRangeException>(() => QimCachePath.GetCacheDir(QimCachePathType.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => QimCachePath.GetCacheFile(QimCachePathType.Count, "f"));
        // A rooted name stays inside the folder instead of replacing it.
        Assert.StartsWith(root + sep + "Dump", QimCachePath.GetCacheFile(QimCachePathType.Dump, "/etc/passwd"));
    }
}
