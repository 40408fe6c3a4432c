/*
 * Builds small content folders and checks the tree that ContentBuilder writes: the layout per
 * channel, the stored form of bundles, the version list, the built-in copy and the refusal of bad
 * definitions. Tests reach the builder through ContentFolder.Build and compare the returned result
 * with the files on disk, so that each is checked against the other. Several tests build more than
 * once into the same tree, where the order of the builds is part of what they check.
 */
using System.IO.Compression;
using System.Text.Json;
using Qim.Engine.Assets;
using Qim.Tools.Building;

namespace Qim.Tools.Tests;

public sealed class ContentBuilderTests
{
    /// <summary>
    /// Opening in read mode throws InvalidDataException when the bytes are no zip archive, so this
    /// also serves as a check of the stored form.
    /// </summary>
    private static ZipArchive Open(byte[] bytes) => new(new MemoryStream(bytes), ZipArchiveMode.Read);

    [Fact]
    public void Lays_out_each_channel_with_bundles_manifest_and_a_matching_hash_file()
    {
        using var c = new ContentFolder();
        c.Standard();
        var result = c.Build("u37.0.18");

        foreach (var channel in new[] { "app/hotfix/debug/android", "app/hotfix/release/android" })
        {
            var folder = Path.Combine(c.Tree, channel, "u37.0.18", "defaultpackage");
            var manifestBytes = File.ReadAllBytes(Path.Combine(folder, "DefaultPackage_u37.0.18.manifest.json"));
            // The comparison takes the whole file text, so the hash file must hold the hash alone,
            // without a file name or line end.
            Assert.Equal(ContentHash.Of(manifestBytes), File.ReadAllText(Path.Combine(folder, "DefaultPackage_u37.0.18.manifest.sha256")));
            var manifest = PackageManifest.Parse(manifestBytes, "DefaultPackage", "u37.0.18");
            Assert.All(manifest.Bundles, b =>
            {
                var file = Path.Combine(folder, b.FileName);
                Assert.Equal(b.Size, new FileInfo(file).Length);
                Assert.Equal(b.Hash, ContentHash.OfFile(file));
            });
        }
        // The source was written as publishresource/Text/Hello.ornis3d, yet the manifest lists it
        // in lower case. Sorting keeps the check free of the order of assets in the manifest.
        Assert.Equal(
            ["publishresource/bin/data.ornis3d", "publishresource/scene/main.ornis3d", "publishresource/text/hello.ornis3d"],
            result.Manifest.Assets.Select(a => a.Path).Order());
        Assert.Equal(AssetKind.Scene, result.Manifest.FindAsset("publishresource/scene/main.ornis3d")!.Kind);
    }

    [Fact]
    public void Stores_each_bundle_in_the_form_of_its_load_method()
    {
        using var c = new ContentFolder();
        c.Standard();
        var result = c.Build("u1", key: 0x33);
        var folder = result.VersionFolders[0];
        byte[] Stored(string name) => File.ReadAllBytes(Path.Combine(folder, result.Manifest.FindBundle(name)!.FileName));

        // Scrambling the stored bytes again with the build's key, 0x33, gives back the zip, so the
        // same call serves both directions.
        using (var scenes = Open(BundleWriter.Scramble(Stored("scenes"), 0x33)))
            Assert.Equal("{\"objects\":[]}", new StreamReader(scenes.GetEntry("publishresource/scene/main.ornis3d")!.Open()).ReadToEnd());
        // Without that step the stored bytes must not open as a zip, which shows that the key was
        // really applied.
        Assert.Throws<InvalidDataException>(() => Open(Stored("scenes")));

        // The marker is 17 bytes long, hence the slice below. The zip begins at FileOffsetHeader,
        // so a reader has to skip that many bytes first.
        var offset = Stored("text");
        Assert.Equal("QIM-OFFSET-BUNDLE"u8.ToArray(), offset[..17]);
        using (var text = Open(offset[BundleFormat.FileOffsetHeader..]))
            Assert.Equal("hello", new StreamReader(text.GetEntry("publishresource/text/hello.ornis3d")!.Open()).ReadToEnd());

        using var plain = Open(Stored("bin"));
        // The content is the four bytes of "data", and this bundle sets Compress to false. A
        // compressed length of 4 shows that it was stored as it is.
        Assert.Equal(4, plain.GetEntry("publishresource/bin/data.ornis3d")!.CompressedLength);
    }

    [Fact]
    public void Rebuilding_unchanged_content_gives_the_same_files_and_the_newest_version_is_listed_first()
    {
        using var c = new ContentFolder();
        c.Standard();
        var first = c.Build("u1");
        var second = c.Build("u2");
        // Building u1 again after u2 moves it to the front of the list without adding it twice, so
        // the list reads u1, u2.
        c.Build("u1");

        // The versions differ but the file names do not, so a bundle's name must not depend on the
        // version.
        Assert.Equal(first.Manifest.Bundles.Select(b => b.FileName), second.Manifest.Bundles.Select(b => b.FileName));
        Assert.Equal(["u1", "u2"], VersionList.Read(Path.Combine(c.Tree, VersionList.FileName)).Versions);
    }

    [Fact]
    public void Building_a_version_again_leaves_only_the_bundles_of_its_new_manifest()
    {
        using var c = new ContentFolder();
        c.Standard();
        var before = c.Build("u1");
        // New text gives the text bundle a new file name, so the old file would stay in the
        // version folder if the second build did not remove it.
        c.Write("publishresource/Text/Hello.ornis3d", "hello again");
        var after = c.Build("u1");

        Assert.NotEqual(before.Manifest.FindBundle("text")!.FileName, after.Manifest.FindBundle("text")!.FileName);
        foreach (var folder in after.VersionFolders)
            Assert.Equal(after.Manifest.Bundles.Select(b => b.FileName).Order(), Directory.GetFiles(folder, "*.bundle").Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Writes_the_built_in_copy_and_its_file_list()
    {
        using var c = new ContentFolder();
        c.Standard();
        var builtin = Path.Combine(c.Root, "builtin");
        var result = c.Build("u37.0.17", builtin);

        Assert.Equal("u37.0.17", File.ReadAllText(Path.Combine(builtin, "DefaultPackage", "DefaultPackage.version")));
        var list = JsonSerializer.Deserialize<BuiltinFileList>(File.ReadAllText(Path.Combine(builtin, "BuildinFileManifest")))!;
        // Entries are relative to the built-in folder and use a forward slash after the package
        // name.
        Assert.Equal(result.Manifest.Bundles.Select(b => "DefaultPackage/" + b.FileName).Order(), list.Files.Order());
        var query = new BuiltinFileListQuery(builtin);
        Assert.True(query.IsBuiltin("DefaultPackage", result.Manifest.Bundles[0].FileName));
        // The answer depends on the package too: the same file name under another package is not
        // built in.
        Assert.False(query.IsBuiltin("OtherPackage", result.Manifest.Bundles[0].FileName));
        Assert.All(result.Manifest.Bundles, b => Assert.True(File.Exists(Path.Combine(builtin, "DefaultPackage", b.FileName))));
    }

    /// <summary>
    /// Each row holds a definition, a version and a part of the expected message. The text
    /// no-definition is a marker that makes the test write no package.json. The row with ../u1 has
    /// a good definition, so there the version alone is at fault.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "no-definition", "u1", "package.json is missing" },
        { """{ "Bundles": [ { "Name": "Upper", "Folder": "a" } ] }""", "u1", "bundle name 'Upper'" },
        { """{ "Bundles": [ { "Name": "up", "Folder": "../outside" } ] }""", "u1", "does not exist inside" },
        { """{ "Bundles": [ { "Name": "up", "Folder": "../content-side" } ] }""", "u1", "does not exist inside" },
        { """{ "Bundles": [ { "Name": "a", "Folder": "a" }, { "Name": "b", "Folder": "a" } ] }""", "u1", "is in two bundles" },
        { """{ "Bundles": [ { "Name": "a", "Folder": "a" } ] }""", "../u1", "cannot be part of a file name" },
        { """{ "Bundles": [ { "Name": "a", "Folder": "a", "LoadMethod": "Sideways" } ] }""", "u1", "not a valid package definition" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Refuses_bad_definitions_with_the_reason(string definition, string version, string text)
    {
        using var c = new ContentFolder();
        c.Write("a/x.ornis3d", "x");
        // This folder exists beside the content folder, so ../outside is refused for its place and
        // not because it is missing.
        Directory.CreateDirectory(Path.Combine(c.Root, "outside"));
        // Write combines the path with Content, so this lands beside it. The name begins with
        // "content", so a check that only compared the start of the path text would let it
        // through.
        c.Write("../content-side/y.ornis3d", "y");
        if (definition != "no-definition") c.Define(definition);
        var e = Assert.Throws<BuildException>(() => c.Build(version));
        Assert.Contains(text, e.Message);
        Assert.False(Directory.Exists(c.Tree));
    }
}
