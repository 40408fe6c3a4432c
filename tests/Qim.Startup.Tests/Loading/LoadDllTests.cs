/*
 * Exercises LoadDll, which loads metadata images, then the two game assemblies, and then enters
 * the main scene. The assemblies wait for two conditions that may come in either order: the images
 * finished after StartLoadAotDll, and PatchDone called. A test writes its content, calls
 * BuildAndInitialise, spawns a loader and usually drives it with RunToEnd. Outcomes are read from
 * the reported events, the log and the loader's flags. A second class checks LoadByteData on its
 * own.
 */
using Qim.Engine.Logging;
using Qim.Engine.Rendering;

namespace Qim.Startup.Tests.Loading;

public sealed class LoadDllTests : IDisposable
{
    private readonly RoadPackage _road = new();

    public void Dispose() => _road.Dispose();

    private TestWorld T => _road.T;

    private string[] Actions => [.. _road.Events().Select(e => e.Action)];

    /// <summary>
    /// Runs the image loading to success or failure, with PatchDone given before or after it. In
    /// the second order, PatchDone itself sets off the assembly loading, or must do nothing if an
    /// image failed.
    /// </summary>
    private void RunToEnd(LoadDll loader, bool patchDoneFirst)
    {
        if (patchDoneFirst) loader.PatchDone();
        loader.StartLoadAotDll();
        // Stops on the failure event as well, because IsLoadAot stays false after a failed image.
        // The 1 ms sleep per frame gives background loading real time to finish.
        T.StepUntil(() => loader.IsLoadAot || _road.Events().Any(e => e.Action == "PatchDllFailedEvent"), maxFrames: 3000, sleepMs: 1);
        if (!patchDoneFirst) loader.PatchDone();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_image_and_both_assemblies_the_game_code_loads_and_the_main_scene_takes_over(bool patchDoneFirst)
    {
        _road.WriteMetadataImages();
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst);
        // The scene change completes in later frames, so the checks on the active scene and on the
        // destroyed loader have to wait for it.
        T.StepUntil(() => T.World.Scenes.ActiveScene.Name.Contains("main", StringComparison.Ordinal), maxFrames: 3000, sleepMs: 1);

        Assert.True(loader.IsLoadAot && loader.IsPatchDone && loader.IsLoadingHotDll);
        Assert.Equal(["PatchDllBeginEvent", "PatchDllDoneEvent"], Actions);
        Assert.Equal(1.0f + 0.05f + 0.05f, loader.Progrees);
        // The float sum of 1.0f and two steps of 0.05f, slightly below 1.1f.
        Assert.Equal(1.0999999f, loader.Progrees);
        var done = _road.Events()[1].Keys;
        Assert.True(done.TryGetProperty("state_interval", out _));
        Assert.False(done.TryGetProperty("patch_state", out _));
        // The order matters here as well as the content: QimModule.dll is loaded before
        // Assembly-Tarvo.dll.
        Assert.Equal(["LoadForAssembly:QimModule.dll", "LoadForAssembly:Assembly-Tarvo.dll"], T.Messages(LogType.Info).Where(m => m.StartsWith("LoadForAssembly:", StringComparison.Ordinal)));
        var game = Assert.Single(T.World.Scenes.ActiveScene.Roots);
        Assert.Equal("QimMainGame", game.Name);
        Assert.Equal(RoadPackage.MainGameType, game.GetComponent<Qim.Engine.Scenes.Component>()!.GetType().FullName);
        Assert.Contains(T.Device.OfKind(RecordedCommandKind.CompileShader), c => c.Shader!.Name == "Standard");
        Assert.True(loader.IsDestroyed, "the main scene replaces the boot scene");
    }

    /// <summary>
    /// Each function receives an image's name and bytes and returns what to store, where null
    /// leaves the image out. Only System.Linq.dll is changed: cut to 2048 bytes, omitted, or
    /// replaced by a well-formed assembly that this process has not loaded. Each case has its own
    /// message, so the failures stay distinguishable.
    /// </summary>
    public static TheoryData<string, Func<string, byte[], byte[]?>, string> BrokenThirdImage => new()
    {
        { "damaged", (n, b) => n == "System.Linq.dll" ? b[..2048] : b, "System.Linq.dll LoadImageErrorCode :InvalidImage" },
        { "missing", (n, b) => n == "System.Linq.dll" ? null : b, "System.Linq.dll downloadHandler == null" },
        { "another assembly's image", (n, b) => n == "System.Linq.dll" ? Qim.Testing.Loading.EmittedAssembly.Build("Not.In.This.App", "A.B", typeof(object)) : b, "System.Linq.dll LoadImageErrorCode :AssemblyNotInProcess" },
    };

    [Theory]
    [MemberData(nameof(BrokenThirdImage))]
    public void The_third_image_failing_ends_the_road_there_with_one_event_and_a_later_patch_done_loads_nothing(string why, Func<string, byte[], byte[]?> replace, string message)
    {
        // Images after the third are left out: requesting one would fail with a different message.
        _road.WriteMetadataImages((name, bytes) => LoadDll.AOTMetaAssemblyNames.ToList().IndexOf(name) > 2 ? null : replace(name, bytes));
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst: false);
        // Extra frames give a wrongly continued load the chance to show itself before the events
        // are counted.
        T.Step(5);

        // Exactly one event also means that no PatchDllBeginEvent was sent, so the late PatchDone
        // did not start the assembly loading.
        var failed = Assert.Single(_road.Events());
        Assert.Equal("PatchDllFailedEvent", failed.Action);
        Assert.Equal(message, failed.Msg);
        Assert.Equal("PatchProcessFailedEvent", failed.Keys.GetProperty("patch_state").GetString());
        Assert.False(loader.IsLoadAot);
        Assert.False(loader.IsLoadingHotDll);
    }

    [Fact]
    public void A_game_assembly_missing_from_the_package_sends_begin_then_failed_and_requests_no_scene()
    {
        _road.WriteMetadataImages();
        _road.WriteGamePackage(withTarvo: false);
        _road.BuildAndInitialise();
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst: true);
        T.Step(5);

        Assert.Equal(["PatchDllBeginEvent", "PatchDllFailedEvent"], Actions);
        Assert.Equal("Assembly-Tarvo.dll dllBytes == null", _road.Events()[1].Msg);
        Assert.False(loader.IsDestroyed);
        // One step of 0.05 above 1, where a complete run ends two steps above.
        Assert.Equal(1.05f, loader.Progrees);
    }

    [Fact]
    public void A_game_assembly_that_cannot_be_loaded_is_reported_as_failed_and_the_game_is_not_entered()
    {
        _road.WriteMetadataImages();
        // The asset exists and has bytes, so the missing-file branch is passed and the failure
        // comes from loading the assembly itself.
        _road.WriteGamePackage(tarvo: "MZ this is no assembly"u8.ToArray());
        _road.BuildAndInitialise();
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst: true);
        T.Step(5);

        Assert.Equal(["PatchDllBeginEvent", "PatchDllFailedEvent"], Actions);
        Assert.StartsWith("Assembly-Tarvo.dll LoadAssembly failed: ", _road.Events()[1].Msg);
        Assert.Contains(T.Messages(LogType.Error), m => m.StartsWith("game assembly Assembly-Tarvo.dll could not be loaded", StringComparison.Ordinal));
        Assert.False(loader.IsDestroyed);
    }

    [Fact]
    public void A_signed_persistent_copy_is_read_from_the_persistent_folder_and_the_other_assembly_from_the_package()
    {
        _road.WriteMetadataImages();
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        // The arguments are the file name, its bytes, and the name and version it is signed for.
        // The copy is accepted only when those match the file and the current version.
        _road.WritePersistentCopy("QimModule.dll", RoadPackage.ModuleBytes, "QimModule.dll", VersionControl.CurrentVersion);
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst: true);

        Assert.Contains("read hotdll from hotdll:QimModule.dll", T.Messages(LogType.Info));
        Assert.Contains("LoadForAssembly:Assembly-Tarvo.dll", T.Messages(LogType.Info));
        // This log line marks an assembly taken from the package, so its absence shows that the
        // persistent copy was used instead of the package copy, not in addition to it.
        Assert.DoesNotContain("LoadForAssembly:QimModule.dll", T.Messages(LogType.Info));
        Assert.Equal(["PatchDllBeginEvent", "PatchDllDoneEvent"], Actions);
    }

    /// <summary>
    /// Each entry spoils one condition of an otherwise acceptable copy: content, signature,
    /// version, name or the build's public key. In the first, the optional last argument is what
    /// gets signed, so the signature belongs to the intact bytes while the stored file ends in a
    /// different byte.
    /// </summary>
    public static TheoryData<string, Action<RoadPackage>> RefusedCopies => new()
    {
        { "damaged after signing", r => r.WritePersistentCopy("QimModule.dll", [.. RoadPackage.ModuleBytes[..^1], 0x7F], "QimModule.dll", VersionControl.CurrentVersion, RoadPackage.ModuleBytes) },
        { "unsigned", r => r.WritePersistentCopy("QimModule.dll", RoadPackage.ModuleBytes, null, null) },
        { "signed for an older version", r => r.WritePersistentCopy("QimModule.dll", RoadPackage.ModuleBytes, "QimModule.dll", "u37.0.16") },
        { "signed as the other assembly", r => r.WritePersistentCopy("QimModule.dll", RoadPackage.ModuleBytes, "Assembly-Tarvo.dll", VersionControl.CurrentVersion) },
        { "no public key in the build", r =>
            {
                r.WritePersistentCopy("QimModule.dll", RoadPackage.ModuleBytes, "QimModule.dll", VersionControl.CurrentVersion);
                StartupBuild.GameCodePublicKeyPem = "";
            } },
    };

    [Theory]
    [MemberData(nameof(RefusedCopies))]
    public void A_persistent_copy_that_fails_its_check_is_passed_over_for_the_package_copy(string why, Action<RoadPackage> place)
    {
        _road.WriteMetadataImages();
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        place(_road);
        var loader = _road.SpawnLoader();

        RunToEnd(loader, patchDoneFirst: true);

        // A refused copy costs a warning, not the run: the package copy is loaded and the events
        // are those of a normal start.
        Assert.Contains(T.Messages(LogType.Warning), m => m.StartsWith("hotdll copy of QimModule.dll failed its signature check", StringComparison.Ordinal));
        Assert.Contains("LoadForAssembly:QimModule.dll", T.Messages(LogType.Info));
        Assert.DoesNotContain("read hotdll from hotdll:QimModule.dll", T.Messages(LogType.Info));
        Assert.Equal(["PatchDllBeginEvent", "PatchDllDoneEvent"], Actions);
    }

    [Fact]
    public void The_game_assembly_loading_runs_once_only_after_both_routines_ended()
    {
        _road.WriteMetadataImages();
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        var loader = _road.SpawnLoader();

        loader.StartLoadAotDll();
        T.StepUntil(() => loader.IsLoadAot, maxFrames: 3000, sleepMs: 1);
        // Finished images alone must not start the assembly loading; PatchDone is still missing.
        Assert.Empty(_road.Events());
        loader.PatchDone();
        // The repeated call must not load the assemblies again, which would add a second pair of
        // events.
        loader.PatchDone();

        Assert.Equal(["PatchDllBeginEvent", "PatchDllDoneEvent"], Actions);
    }
}

/// <summary>
/// LoadByteData answers null, not an exception, when the asset cannot be had, so its callers have
/// to check for null.
/// </summary>
public sealed class LoadByteDataTests : IDisposable
{
    private readonly RoadPackage _road = new();

    public void Dispose() => _road.Dispose();

    [Fact]
    public void A_text_asset_asked_of_a_package_that_is_not_set_up_is_none()
    {
        // The same request is made at three stages: before the asset system exists, with the
        // system but no package, and with a package that was created but not initialised.
        Assert.Null(LoadDll.LoadByteData("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d"));
        var manager = Qim.Engine.Assets.AssetSystem.Initialize(new Qim.Engine.Assets.AssetManagerSettings { CacheRoot = Path.Combine(_road.T.DataFolder, "cache"), PackedRoot = _road.Packed });
        Assert.Null(LoadDll.LoadByteData("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d"));
        manager.CreatePackage(AssetHotUpdate.PackageName);
        Assert.Null(LoadDll.LoadByteData("publishresource/clr/android/hotdll/qimmodule.dll.ornis3d"));
    }

    [Fact]
    public void A_text_asset_is_found_by_its_path_in_any_letter_case_and_a_missing_one_is_none()
    {
        _road.WriteGamePackage();
        _road.BuildAndInitialise();
        // The package was written with its own spelling of the path; the mixed case here must
        // still find the same bytes.
        Assert.Equal(RoadPackage.ModuleBytes, LoadDll.LoadByteData("publishresource/clr/Android/HotDll/QimModule.dll.ornis3d"));
        Assert.Null(LoadDll.LoadByteData("publishresource/clr/android/hotdll/nothing.dll.ornis3d"));
    }
}
