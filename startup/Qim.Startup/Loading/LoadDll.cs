using System.Collections;
using System.Globalization;
using Qim.Engine.Assets;
using Qim.Engine.Frames;
using Qim.Engine.Loading;
using Qim.Engine.Logging;
using Qim.Engine.Net;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// Boot-scene component that brings the game code in: registers the metadata images packed with the app, then,
/// once the package update has ended too, loads the game assemblies (a signed persistent copy first, else the
/// package's copy), warms up the shader variants and requests the main scene, which takes over from there.
/// </summary>
public sealed class LoadDll : Component
{
    public const string Content = "Enter Game...";
    public const string StrAssembly = "{0}/AOTDll/{1}/{2}.bytes";
    public const string PlatformFolder = "Android";
    public const string ShaderVariantsPath = "PublishResource/ShaderVariants/MyShaderVariants.ornis3d";
    public const string MainScenePath = "publishresource/scene/main.ornis3d";
    public const int MainScenePriority = 100;

    public PatchBegin? PatchBegin;
    public float Progrees;
    public string StreamingAssetPath = "";
    public bool IsLoadAot;
    public bool IsPatchDone;
    public bool IsLoadingHotDll;

    static LoadDll()
    {
        AOTMetaAssemblyNames =
        [
            "System.Private.CoreLib.dll",
            "System.Runtime.dll",
            "System.Linq.dll",
            "System.Net.Primitives.dll",
            "System.Net.Http.dll",
            "Qim.Engine.dll",
            "Qim.Host.dll",
            "System.ObjectModel.dll",
            "System.Text.Json.dll",
        ];
        LoadAssemblyNames = ["QimModule.dll", "Assembly-Tarvo.dll"];
    }

    /// <summary>Metadata images, in registration order: core library, system, core extensions, networking components and main, async tasks, host callback types, view-model types, serialisation.</summary>
    public static IReadOnlyList<string> AOTMetaAssemblyNames { get; }

    /// <summary>Game-code assemblies, in loading order: the second references the first.</summary>
    public static IReadOnlyList<string> LoadAssemblyNames { get; }

    /// <summary>Starts the metadata loader; the flow driver calls it once the version check has ended.</summary>
    public void StartLoadAotDll()
    {
        StreamingAssetPath = PackedAssets.RootAddress;
        Progrees = 1.0f;
        StartRoutine(LoadAotDll());
    }

    /// <summary>The package update has ended: the game-assembly loading may run once the metadata is in.</summary>
    public void PatchDone()
    {
        IsPatchDone = true;
        StartRoutine(LoadHotUpdateDll());
    }

    /// <summary>
    /// The bytes of a text asset of "DefaultPackage", or null when the package does not have it, or is not set up
    /// yet (no asset system, no such package, not initialised).
    /// </summary>
    public static byte[]? LoadByteData(string filepath)
    {
        if (!AssetSystem.IsInitialized) return null;
        var package = AssetSystem.Manager.TryGetPackage(AssetHotUpdate.PackageName);
        if (package?.ActiveManifest is null) return null;
        var handle = package.LoadAsset(filepath.ToLowerInvariant());
        return handle.AssetAs<TextAsset>()?.Bytes;
    }

    /// <summary>Where the persistent copy of a game assembly lies.</summary>
    public static string PersistentCopyPath(string name) => AppEnvironment.PersistentDataPath + "/HotDll/" + name + ".bytes";

    // The metadata loader waits two frames per image, and nothing on the loading screen needs the window's pace
    // meanwhile, so frames run unthrottled until the images are in (about twenty frames).
    private IDisposable? _unthrottled;

    protected override void OnDestroyed() => EndUnthrottled();

    private void EndUnthrottled()
    {
        _unthrottled?.Dispose();
        _unthrottled = null;
    }

    private IEnumerator LoadAotDll()
    {
        const MetadataMatchMode mode = MetadataMatchMode.Superset;
        _unthrottled ??= FramePacing.Of(World).Unthrottle();
        foreach (var name in AOTMetaAssemblyNames)
        {
            var request = NetRequest.Get(string.Format(CultureInfo.InvariantCulture, StrAssembly, StreamingAssetPath, PlatformFolder, name));
            yield return request.Send();
            if (!request.HasBody)
            {
                EndUnthrottled();
                UploadFail(name + " downloadHandler == null");
                yield break;
            }
            var code = GameCodeLoader.RegisterMetadata(request.ResponseBody, mode);
            if (code != MetadataRegistrationCode.Ok)
            {
                EndUnthrottled();
                UploadFail(string.Format(CultureInfo.InvariantCulture, "{0} LoadImageErrorCode :{1}", name, code));
                yield break;
            }
            yield return null;
        }
        EndUnthrottled();
        IsLoadAot = true;
        yield return StartRoutine(LoadHotUpdateDll());
    }

    private IEnumerator LoadHotUpdateDll()
    {
        if (!IsPatchDone || !IsLoadAot || IsLoadingHotDll) yield break;
        PatchBegin.UploadStatistics(PatchDefine.PatchDllBeginEvent, null);
        var t0 = World.Clock.Now;
        IsLoadingHotDll = true;
        foreach (var name in LoadAssemblyNames)
        {
            var bytes = ReadPersistentCopy(name);
            if (bytes is not null) Log.Info("read hotdll from hotdll:" + name);
            else
            {
                bytes = LoadByteData("publishresource/clr/" + PlatformFolder + "/HotDll/" + name + ".ornis3d");
                Log.Info("LoadForAssembly:" + name);
            }
            if (bytes is null)
            {
                UploadFail(name + " dllBytes == null");
                yield break;
            }
            try { GameCodeLoader.LoadAssembly(bytes); }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                // The road cannot go on without the game code; say so to the host rather than stop in silence.
                Log.Error($"game assembly {name} could not be loaded: {e}");
                UploadFail(name + " LoadAssembly failed: " + e.Message);
                yield break;
            }
            Progrees += 0.05f;
            // The flow driver is set in the boot scene; the loader still works without one (no bar to move).
            PatchBegin?.UpdateProcess(Progrees, Content);
        }
        PatchBegin.UploadStatistics(PatchDefine.PatchDllDoneEvent, new Dictionary<string, object?>
        {
            ["state_interval"] = (float)(World.Clock.Now - t0),
        });
        ShaderVariantCollectionWarmUp();
        RequestMainScene();
    }

    /// <summary>
    /// The persistent copy when it is there and its signature holds for its name and the current content version;
    /// with no current version known no copy can hold.
    /// </summary>
    private static byte[]? ReadPersistentCopy(string name)
    {
        var path = PersistentCopyPath(name);
        if (!File.Exists(path)) return null;
        if (GameCodeSignature.VerifyFile(StartupBuild.GameCodePublicKeyPem, name, VersionControl.CurrentVersion, path, out var bytes)) return bytes;
        Log.Warning($"hotdll copy of {name} failed its signature check for version {VersionControl.CurrentVersion}; using the package copy");
        return null;
    }

    private void UploadFail(string msg) =>
        PatchBegin.UploadStatistics(PatchDefine.PatchDllFailedEvent, new Dictionary<string, object?>
        {
            ["patch_state"] = PatchDefine.PatchProcessFailedEvent,
            ["msg"] = msg,
        });

    private static void ShaderVariantCollectionWarmUp()
    {
        if (!AssetSystem.IsInitialized || AssetSystem.Manager.TryGetPackage(AssetHotUpdate.PackageName) is not { ActiveManifest: not null } package)
        {
            Log.Warning("no package to load the shader variants from");
            return;
        }
        var handle = package.LoadAsset(ShaderVariantsPath.ToLowerInvariant());
        handle.Completed += done =>
        {
            if (((AssetHandle)done).AssetAs<ShaderVariantCollection>() is { } collection) collection.WarmUp();
            else Log.Warning($"shader variants {ShaderVariantsPath} not loaded: {done.Error}");
        };
    }

    private void RequestMainScene()
    {
        var operation = AssetSystem.IsInitialized && ReferenceEquals(AssetSystem.Manager.AttachedWorld, World)
            ? AssetSystem.Manager.LoadSceneAsync(MainScenePath, LoadMode.Single, MainScenePriority)
            : World.Scenes.LoadAsync(MainScenePath, LoadMode.Single, MainScenePriority);
        operation.ActivateWhenLoaded = true;
    }
}
