/*
 * Runs as nested frame routines: Operate resets the retry counters and yields InitPackage, which
 * yields UpdateManifest only when VersionControl's current and target versions differ. The
 * routines take no arguments from each other but share the static fields, so Operate has to set
 * PatchBegin and PlayMode before InitPackage reads them. Every path that runs to its end makes one
 * closing call: InitializeFail, PatchDone or AssetDownloadFile.CreateDownloader. A failed manifest
 * update still closes with PatchDone, while a failed initialisation does not.
 */
using System.Collections;
using Qim.Engine.Assets;
using Qim.Engine.Logging;
using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// Brings the app's one asset package up to the version the version check chose: initialises it in the flow
/// driver's play mode (one retry), updates its manifest when the target differs from the content on the device
/// (one retry, shorter time-out) and hands over to the download, or ends the package update. Main thread only.
/// </summary>
public static partial class AssetHotUpdate
{
    /// <summary>
    /// Retries after the first attempt, counted separately for initialisation and manifest update,
    /// so with 1 each step is tried at most twice.
    /// </summary>
    public const int RetryCount = 1;

    public static PackagePlayMode PlayMode;
    /// <summary>
    /// Null until InitPackage has found or created the package; UpdateManifest relies on it being
    /// set.
    /// </summary>
    public static AssetPackage? Package;
    public static string? DefaultPackageVersion;
    public static string PackageName = "DefaultPackage";
    public static int CurrentRetryManifest;
    public static int CurrentRetryInit;
    /// <summary>
    /// Set by Operate; both inner routines assume it is not null, so they must only be reached
    /// through Operate.
    /// </summary>
    public static PatchBegin? PatchBegin;

    /// <summary>Seconds without data after which the first manifest-update attempt gives up.</summary>
    public static int TimeOut = 12;

    /// <summary>The same for its retry.</summary>
    public static int SecondTimeOut = 6;

    /// <summary>Puts the statics back to their defaults (the package object itself belongs to the asset system).</summary>
    internal static void Reset()
    {
        PlayMode = PackagePlayMode.EditorSimulate;
        Package = null;
        DefaultPackageVersion = null;
        PackageName = "DefaultPackage";
        CurrentRetryManifest = 0;
        CurrentRetryInit = 0;
        PatchBegin = null;
        // These values repeat the field initialisers by hand, so a default changed above must be
        // changed here too.
        TimeOut = 12;
        SecondTimeOut = 6;
    }

    /// <summary>The whole package update, a frame routine; it ends in <c>PatchDone</c>, <c>InitializeFail</c> or the download.</summary>
    public static IEnumerator Operate(PackagePlayMode playMode, PatchBegin patchBegin)
    {
        // The counters are static: left at 1 by an earlier run, they would fail the test 1 <
        // RetryCount and cost this run its retries.
        CurrentRetryManifest = 0;
        CurrentRetryInit = 0;
        PatchBegin = patchBegin;
        PlayMode = playMode;
        AssetSystem.Initialize();
        yield return InitPackage();
    }

    private static IEnumerator InitPackage()
    {
        var begin = PatchBegin!;
        begin.UpdateProcess(PatchBegin.InitPackageRate, PatchBegin.StrInitPackage);
        var t0 = RealTime.Now;
        Log.Info(string.Format("InitPackage {0}", PatchSettings.STATIC_BUILD_LEVEL));
        var manager = AssetSystem.Manager;
        // A package left from an earlier run is reused; only a newly created one is registered as
        // the default.
        Package = manager.TryGetPackage(PackageName);
        if (Package is null)
        {
            Package = manager.CreatePackage(PackageName);
            manager.SetDefaultPackage(Package);
        }
        var parameters = CreateParameters();
        // Null means the switch in CreateParameters knows no such play mode; retrying could not
        // help, so the update ends at once.
        if (parameters is null)
        {
            begin.InitializeFail($"no initialisation parameters for play mode {(int)PlayMode}");
            yield break;
        }
        var init = Package.InitializeAsync(parameters);
        yield return init;
        // First failure: 0 < 1, so the counter becomes 1 and the same parameters are tried again;
        // second failure: 1 < 1 is false and the loop ends with the status still Failed.
        while (init.Status == PackageOperationStatus.Failed && CurrentRetryInit < RetryCount)
        {
            CurrentRetryInit++;
            init = Package.InitializeAsync(parameters);
            yield return init;
        }
        if (init.Status == PackageOperationStatus.Failed)
        {
            begin.InitializeFail(init.Error ?? "");
            yield break;
        }
        // Must come before UploadInitialize, which sends this field.
        DefaultPackageVersion = Package.Version;
        UploadInitialize(t0);
        // Any difference counts, not just a higher target: going from 1.2 back to 1.1 also updates
        // the manifest.
        if (!string.Equals(VersionControl.CurrentVersion, VersionControl.TargetVersion, StringComparison.Ordinal))
        {
            yield return UpdateManifest();
            // UpdateManifest has already made its own closing call, so falling through would
            // report PatchDone a second time.
            yield break;
        }
        yield return null;
        begin.PatchDone("Not Need Update");
    }

    private static IEnumerator UpdateManifest()
    {
        var begin = PatchBegin!;
        // Taken once, before the first attempt, so the reported interval includes the retry.
        var t0 = RealTime.Now;
        Log.Info("[MarskAssetHotUpdate] find the new version:" + VersionControl.TargetVersion + ",current version:" + VersionControl.CurrentVersion);
        var target = VersionControl.TargetVersion ?? "";
        var update = Package!.UpdateManifestAsync(target, saveAsActive: true, TimeOut);
        begin.UpdateProcess(PatchBegin.UpdateManifestRate, PatchBegin.StrUpdatePackage);
        yield return update;
        while (update.Status == PackageOperationStatus.Failed && CurrentRetryManifest < RetryCount)
        {
            CurrentRetryManifest++;
            update = Package.UpdateManifestAsync(target, saveAsActive: true, SecondTimeOut);
            yield return update;
        }
        if (update.Status == PackageOperationStatus.Succeeded)
        {
            // Set as soon as the new manifest is in place, before the downloader is created.
            VersionControl.UpdateAnyHotFile = true;
            UploadUpdateMainfest(RealTime.Now - t0);
            AssetDownloadFile.CreateDownloader(begin);
            yield break;
        }
        // The error is that of the last attempt, since a retry replaces the update object.
        UploadUpdateMainfestFail(update.Error ?? "", RealTime.Now - t0);
        begin.PatchDone("Update Maifest Fail,Enter Game Directly");
    }

    /// <summary>
    /// Builds fresh options on each call; InitPackage calls it once and reuses the result for its
    /// retry.
    /// </summary>
    private static PackageInitOptions? CreateParameters() => PlayMode switch
    {
        PackagePlayMode.EditorSimulate => EditorSimulateMode(),
        PackagePlayMode.Offline => OfflinePlayMode(),
        PackagePlayMode.Host => HostPlayMode(),
        PackagePlayMode.Web => WebPlayMode(),
        _ => null,
    };

    // The simulated manifest exists only inside a scene editor's build pipeline; the manager refuses this mode here.
    private static PackageInitOptions EditorSimulateMode() => new() { PlayMode = PackagePlayMode.EditorSimulate };

    private static PackageInitOptions OfflinePlayMode() => new()
    {
        PlayMode = PackagePlayMode.Offline,
        Decryption = new GameDecryptionServices(),
    };

    private static PackageInitOptions HostPlayMode()
    {
        var main = GetHostServerURL();
        var fallback = GetFallBackServerURL();
        // Logs the address before RemoteServices swaps in any mapped host.
        Log.Info(string.Format("HostPlayMode:{0}", main));
        var parameters = new PackageInitOptions
        {
            PlayMode = PackagePlayMode.Host,
            Decryption = new GameDecryptionServices(),
            DeliveryQuery = new DefaultDeliveryQueryServices(),
            RemoteServices = new RemoteServices(main, fallback),
        };
        // Only build level 3 looks for files in the built-in folder; the query and its root folder
        // are set together.
        if (PatchSettings.STATIC_BUILD_LEVEL == 3)
        {
            parameters.BuiltinQuery = new QimGameQueryServices();
            parameters.BuiltinRootFolder = BuiltinRootFolder;
            Log.Info("BuildinRootDirectory " + parameters.BuiltinRootFolder);
        }
        return parameters;
    }

    private static PackageInitOptions WebPlayMode() => new()
    {
        PlayMode = PackagePlayMode.Web,
        Decryption = new GameDecryptionServices(),
        RemoteServices = new RemoteServices(GetHostServerURL(), GetFallBackServerURL()),
    };

    /// <summary>The built-in asset folder: persistent data folder / qim / res / marsk.</summary>
    internal static string BuiltinRootFolder => Path.Combine(AppEnvironment.PersistentDataPath, "qim", "res", "marsk");

    private static AddressPair GetHostServerURL() =>
        new(VersionControl.Protocol + "://" + VersionControl.Domain + "/" + VersionControl.ActivePath + "/" + VersionControl.TargetVersion + "/defaultpackage",
            VersionControl.CDNDomainAddress);

    /// <summary>
    /// Differs from the main address only in its domain. Both carry the same mapped address, so
    /// with a usable mapping both go to that address and are told apart by their host header.
    /// </summary>
    private static AddressPair GetFallBackServerURL() =>
        new(VersionControl.Protocol + "://" + VersionControl.FullBack + "/" + VersionControl.ActivePath + "/" + VersionControl.TargetVersion + "/defaultpackage",
            VersionControl.CDNDomainAddress);

    private static void UploadInitialize(float startTime) => PatchBegin.UploadStatistics(PatchDefine.PatchInitializeEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchNormalAction,
        ["state_interval"] = RealTime.Now - startTime,
        ["defaultPackageVersion"] = DefaultPackageVersion,
    });

    private static void UploadUpdateMainfest(float time) => PatchBegin.UploadStatistics(PatchDefine.PatchUpdateManifestEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchNormalAction,
        ["state_interval"] = time,
        ["msg"] = "_oldVersion:" + VersionControl.CurrentVersion + ",_newVersion:" + VersionControl.TargetVersion,
    });

    private static void UploadUpdateMainfestFail(string msg, float time) => PatchBegin.UploadStatistics(PatchDefine.PatchUpdateManifestFailedEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchProcessFailedEvent,
        ["msg"] = msg,
        ["state_interval"] = time,
    });
}
