using Qim.Engine.Loading;
using Qim.Engine.Scenes;

using Qim.Testing.Loading;

namespace Qim.Engine.Tests.Loading;

public sealed class MetadataRegistrationTests
{
    private static byte[] CoreLibrary => File.ReadAllBytes(typeof(object).Assembly.Location);

    public static TheoryData<string, byte[], MetadataRegistrationCode> BadImages => new()
    {
        { "empty", [], MetadataRegistrationCode.EmptyImage },
        { "text", "not an image at all"u8.ToArray(), MetadataRegistrationCode.InvalidImage },
        { "cut after the headers", CoreLibrary[..4096], MetadataRegistrationCode.InvalidImage },
        { "assembly of no running code", EmittedAssembly.Build("Loader.NotInProcess." + Guid.NewGuid().ToString("N"), "X.Y", typeof(object)), MetadataRegistrationCode.AssemblyNotInProcess },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bytes_that_are_no_image_of_this_process_are_refused_with_their_code(string why, byte[] image, MetadataRegistrationCode expected)
    {
        Assert.Equal(expected, GameCodeLoader.RegisterMetadata(image, MetadataMatchMode.Superset));
        Assert.Equal(expected, GameCodeLoader.RegisterMetadata(image, MetadataMatchMode.Exact));
    }

    [Theory]
    [InlineData(MetadataMatchMode.Exact)]
    [InlineData(MetadataMatchMode.Superset)]
    public void The_image_of_a_running_assembly_registers_in_either_mode_and_again(MetadataMatchMode mode)
    {
        Assert.Equal(MetadataRegistrationCode.Ok, GameCodeLoader.RegisterMetadata(CoreLibrary, mode));
        Assert.Equal(MetadataRegistrationCode.Ok, GameCodeLoader.RegisterMetadata(CoreLibrary, mode));
        Assert.Contains("System.Private.CoreLib", GameCodeLoader.RegisteredImages);
    }

    [Fact]
    public void An_assembly_the_app_ships_but_has_not_loaded_yet_is_still_of_this_process()
    {
        var folder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var image = File.ReadAllBytes(Path.Combine(folder, "System.Xml.XPath.XDocument.dll"));
        Assert.Equal(MetadataRegistrationCode.Ok, GameCodeLoader.RegisterMetadata(image, MetadataMatchMode.Superset));
    }

    [Fact]
    public void Another_build_of_a_running_assembly_passes_only_the_superset_mode_and_only_when_not_older()
    {
        // The test assembly itself is running; these images carry its name but were built here.
        var name = typeof(MetadataRegistrationTests).Assembly.GetName();
        var newer = EmittedAssembly.Build(name.Name!, "Other.Build", typeof(object), new Version(name.Version!.Major + 1, 0));
        var older = EmittedAssembly.Build(name.Name!, "Other.Build", typeof(object), new Version(0, 0, 0, 1));
        Assert.Equal(MetadataRegistrationCode.ImageMismatch, GameCodeLoader.RegisterMetadata(newer, MetadataMatchMode.Exact));
        Assert.Equal(MetadataRegistrationCode.Ok, GameCodeLoader.RegisterMetadata(newer, MetadataMatchMode.Superset));
        Assert.Equal(MetadataRegistrationCode.ImageMismatch, GameCodeLoader.RegisterMetadata(older, MetadataMatchMode.Superset));
    }

    [Fact]
    public void An_unknown_mode_is_refused()
    {
        Assert.Equal(MetadataRegistrationCode.UnknownMode, GameCodeLoader.RegisterMetadata(CoreLibrary, (MetadataMatchMode)0));
    }
}

public sealed class GameAssemblyLoadingTests
{
    [Fact]
    public void A_second_game_assembly_binds_to_the_first_and_a_scene_names_its_component()
    {
        var suffix = Guid.NewGuid().ToString("N");
        var (moduleBytes, gameBytes) = EmittedAssembly.BuildPair("LoaderModule" + suffix, "Game" + suffix + ".ModuleBase", typeof(Component),
            "Loader-Game" + suffix, "Game" + suffix + ".MainGame");
        var module = GameCodeLoader.LoadAssembly(moduleBytes);
        GameCodeLoader.LoadAssembly(gameBytes);
        var baseType = module.GetType("Game" + suffix + ".ModuleBase", throwOnError: true)!;

        using var t = new TestWorld();
        var scene = t.World.Scenes.LoadFromText($$"""{ "objects": [ { "name": "QimMainGame", "components": [ { "type": "Game{{suffix}}.MainGame" } ] } ] }""", "main");
        var component = Assert.Single(scene.Roots).GetComponent<Component>();
        Assert.NotNull(component);
        Assert.Equal("Game" + suffix + ".MainGame", component.GetType().FullName);
        Assert.Same(baseType, component.GetType().BaseType);
    }

    [Fact]
    public void The_same_build_loaded_again_is_the_one_loaded_and_another_build_is_refused()
    {
        var name = "LoaderTwice" + Guid.NewGuid().ToString("N");
        var first = EmittedAssembly.Build(name, "Twice.A", typeof(object));
        var loaded = GameCodeLoader.LoadAssembly(first);
        Assert.Same(loaded, GameCodeLoader.LoadAssembly(first));
        var other = EmittedAssembly.Build(name, "Twice.B", typeof(object));
        var e = Assert.Throws<FileLoadException>(() => GameCodeLoader.LoadAssembly(other));
        Assert.Contains(name, e.Message);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x4D, 0x5A, 1, 2, 3 })]
    public void Bytes_that_are_no_assembly_fail_with_a_bad_image_error(byte[] bytes)
    {
        Assert.Throws<BadImageFormatException>(() => GameCodeLoader.LoadAssembly(bytes));
    }
}
