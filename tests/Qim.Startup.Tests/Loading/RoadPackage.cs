using System.Text.Json;
using Qim.Engine.Assets;
using Qim.Engine.Loading;
using Qim.Engine.Storage;
using Qim.Testing.Loading;
using Qim.Tools.Building;

namespace Qim.Startup.Tests.Loading;

/// <summary>
/// A device for the assembly loader: a test world, the nine metadata images in a packed-assets folder, a package built
/// by the content builder into the built-in asset folder and initialised in host mode as the road does, and the
/// statistics events read back from the log.
/// </summary>
public sealed class RoadPackage : IDisposable
{
    public const string MainGameType = "QimGame.QimMainGame";
    public static readonly (string Private, string Public) Keys = GameCodeSignature.CreateKeyPair();

    // Game code lasts for the life of the test process, so every test hands the same two builds to the loader.
    private static readonly Lazy<(byte[] Module, byte[] Tarvo)> s_gameCode = new(() =>
        EmittedAssembly.BuildPair("QimModule", "QimGame.ModuleComponent", typeof(Qim.Engine.Scenes.Component), "Assembly-Tarvo", MainGameType));

    private readonly string _previousPacked = AppEnvironment.PackedAssetsPath;

    public RoadPackage()
    {
        T = new TestWorld();
        VersionControl.Reset();
        // As the version check leaves it on a run without an update.
        VersionControl.CurrentVersion = VersionControl.TargetVersion = "u37.0.17";
        StartupBuild.GameCodePublicKeyPem = Keys.Public;
        Packed = Path.Combine(T.DataFolder, "packed");
        Content = Path.Combine(T.DataFolder, "content");
        AppEnvironment.PackedAssetsPath = Packed;
    }

    public TestWorld T { get; }
    public string Packed { get; }
    public string Content { get; }

    public static byte[] ModuleBytes => s_gameCode.Value.Module;
    public static byte[] TarvoBytes => s_gameCode.Value.Tarvo;

    /// <summary>Copies of the assemblies this process runs, under AOTDll/Android; <paramref name="replace"/> may swap one's bytes or (null) leave it out.</summary>
    public void WriteMetadataImages(Func<string, byte[], byte[]?>? replace = null)
    {
        var folder = Path.Combine(Packed, "AOTDll", "Android");
        Directory.CreateDirectory(folder);
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        foreach (var name in LoadDll.AOTMetaAssemblyNames)
        {
            var source = File.Exists(Path.Combine(framework, name)) ? Path.Combine(framework, name) : Path.Combine(AppContext.BaseDirectory, name);
            var bytes = File.ReadAllBytes(source);
            var chosen = replace is null ? bytes : replace(name, bytes);
            if (chosen is not null) File.WriteAllBytes(Path.Combine(folder, name + ".bytes"), chosen);
        }
    }

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The package the road loads from: game code, shader variants and the main scene that names the game's component.</summary>
    public void WriteGamePackage(bool withTarvo = true, byte[]? tarvo = null, BundleLoadMethod codeMethod = BundleLoadMethod.Plain)
    {
        Write("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d", ModuleBytes);
        if (withTarvo) Write("publishresource/clr/android/hotdll/assembly-tarvo.dll.ornis3d", tarvo ?? TarvoBytes);
        Write("publishresource/shadervariants/myshadervariants.ornis3d", """{ "Shaders": ["Standard"] }"""u8.ToArray());
        Write("publishresource/scene/main.ornis3d", System.Text.Encoding.UTF8.GetBytes(
            $$"""{ "objects": [ { "name": "QimMainGame", "components": [ { "type": "{{MainGameType}}" } ] } ] }"""));
        Define(("code", "publishresource/clr", AssetKind.Text, codeMethod),
            ("shaders", "publishresource/shadervariants", AssetKind.ShaderVariants, BundleLoadMethod.Plain),
            ("scenes", "publishresource/scene", AssetKind.Scene, BundleLoadMethod.Stream));
    }

    public void Define(params (string Name, string Folder, AssetKind Kind, BundleLoadMethod Method)[] bundles)
    {
        Directory.CreateDirectory(Content);
        var definition = new PackageDefinition
        {
            PackageName = AssetHotUpdate.PackageName,
            Bundles = bundles.Select(b => new BundleDefinition { Name = b.Name, Folder = b.Folder, Kind = b.Kind, LoadMethod = b.Method }).ToList(),
        };
        File.WriteAllText(Path.Combine(Content, PackageDefinition.FileName), JsonSerializer.Serialize(definition, PackageDefinition.Json));
    }

    /// <summary>Builds the package's built-in copy into the built-in asset folder and initialises it in host mode with the road's services.</summary>
    public AssetPackage BuildAndInitialise(string version = "u37.0.17", byte key = ContentKeys.DefaultStreamKey)
    {
        ContentBuilder.Build(new BuildRequest
        {
            ContentFolder = Content,
            OutputFolder = Path.Combine(T.DataFolder, "tree"),
            Version = version,
            Channels = [ContentPaths.Debug],
            StreamKey = key,
            BuiltinFolder = QimStreamingAssetsHelper.BuiltinFolder,
        });
        var manager = AssetSystem.Initialize(new AssetManagerSettings { CacheRoot = Path.Combine(T.DataFolder, "cache"), PackedRoot = Packed });
        var package = manager.TryGetPackage(AssetHotUpdate.PackageName) ?? manager.CreatePackage(AssetHotUpdate.PackageName);
        manager.SetDefaultPackage(package);
        var nowhere = new AddressPair("http://127.0.0.1:9/none", "");
        var init = package.InitializeAsync(new PackageInitOptions
        {
            PlayMode = PackagePlayMode.Host,
            Decryption = new GameDecryptionServices(),
            BuiltinQuery = new QimGameQueryServices(),
            DeliveryQuery = new AssetHotUpdate.DefaultDeliveryQueryServices(),
            RemoteServices = new AssetHotUpdate.RemoteServices(nowhere, nowhere),
            BuiltinRootFolder = QimStreamingAssetsHelper.BuiltinFolder,
        });
        T.StepUntil(() => init.IsDone, maxFrames: 5000, sleepMs: 1);
        Assert.True(init.Status == PackageOperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>A persistent copy of a game assembly, signed for <paramref name="signedName"/> and <paramref name="signedVersion"/> unless either is null.</summary>
    public void WritePersistentCopy(string name, byte[] bytes, string? signedName, string? signedVersion, byte[]? signedBytes = null)
    {
        var path = LoadDll.PersistentCopyPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        if (signedName is not null && signedVersion is not null)
            File.WriteAllBytes(path + GameCodeSignature.FileSuffix, GameCodeSignature.Sign(Keys.Private, signedName, signedVersion, signedBytes ?? bytes));
    }

    /// <summary>The start-up statistics events sent so far: (action, msg or null).</summary>
    public IReadOnlyList<(string Action, string? Msg, JsonElement Keys)> Events()
    {
        const string prefix = "track event client_patch_event ";
        return T.Messages(Qim.Engine.Logging.LogType.Info)
            .Where(m => m.StartsWith(prefix, StringComparison.Ordinal))
            .Select(m => JsonDocument.Parse(m[prefix.Length..]).RootElement)
            .Select(e => (e.GetProperty("action").GetString()!, e.TryGetProperty("msg", out var msg) ? msg.GetString() : null, e))
            .ToArray();
    }

    public LoadDll SpawnLoader() => T.Spawn("LoadDll").AddComponent<LoadDll>();

    public void Dispose()
    {
        AssetSystem.Shutdown();
        AppEnvironment.PackedAssetsPath = _previousPacked;
        StartupBuild.GameCodePublicKeyPem = "";
        VersionControl.Reset();
        T.Dispose();
    }
}
