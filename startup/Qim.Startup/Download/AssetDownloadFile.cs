using System.Collections;
using Qim.Engine.Assets;
using Qim.Engine.Logging;

namespace Qim;

/// <summary>
/// Fetches the files the updated manifest needs and the device lacks, five at a time with three further attempts
/// each, reporting count and size, progress, failures and completion to the flow driver. After a complete download
/// the local version file records the target version. Main thread only.
/// </summary>
public static class AssetDownloadFile
{
    public const int DownloadingMaxNum = 5;
    public const int FailedTryAgain = 3;

    public static PatchBegin? PatchBegin;
    public static PackageDownloader? Downloader;

    /// <summary>The file whose download began last (for the game code).</summary>
    public static string? CurrentDownLoadFileName { get; private set; }

    public static long CurrentDownLoadFileSize { get; private set; }

    internal static void Reset()
    {
        PatchBegin = null;
        Downloader = null;
        CurrentDownLoadFileName = null;
        CurrentDownLoadFileSize = 0;
    }

    /// <summary>After a manifest update: ends the package update when nothing is missing, else tells the flow driver what there is to fetch.</summary>
    public static void CreateDownloader(PatchBegin patchBegin)
    {
        PatchBegin = patchBegin;
        Downloader = NewDownloader();
        if (Downloader.TotalDownloadCount == 0)
        {
            // The done event goes out first, still with the old current version; then the version is recorded.
            patchBegin.PatchDone("downloader.TotalDownloadCount == 0");
            VersionControl.UpdateUnVersionTxt(VersionControl.TargetVersion ?? "");
            return;
        }
        Hook(Downloader);
        patchBegin.FoundUpdateFiles(Downloader.TotalDownloadCount, Downloader.TotalDownloadBytes);
    }

    /// <summary>The download routine; run again after a failure it fetches only the files still missing.</summary>
    public static IEnumerator DownloadFiles()
    {
        var enterTime = RealTime.Now;
        if (Downloader is null || PatchBegin is null)
        {
            Log.Error("[PatchDownloadFiles] DownloadFiles before CreateDownloader: nothing to download");
            yield break;
        }
        if (Downloader.Status == PackageOperationStatus.Failed)
        {
            Downloader = NewDownloader();
            Hook(Downloader);
        }
        var downloader = Downloader;
        yield return BeginDownload(downloader);
        if (downloader.Status != PackageOperationStatus.Succeeded) yield break;
        VersionControl.UpdateUnVersionTxt(VersionControl.TargetVersion ?? "");
        UploadDownload(RealTime.Now - enterTime);
        PatchBegin.PatchDone("Download files succeed");
    }

    private static IEnumerator BeginDownload(PackageDownloader downloader)
    {
        downloader.BeginDownload();
        yield return downloader;
    }

    private static PackageDownloader NewDownloader() => AssetSystem.Manager.CreateDownloader(DownloadingMaxNum, FailedTryAgain);

    private static void Hook(PackageDownloader downloader)
    {
        downloader.FileFailed += OnDownloadErrorCallback;
        downloader.ProgressChanged += PatchBegin!.DownloadProgressUpdate;
        downloader.FileStarted += OnStartDownloadFile;
    }

    private static void UploadDownload(float time) => Qim.PatchBegin.UploadStatistics(PatchDefine.PatchDownloadFilesEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchNormalAction,
        ["state_interval"] = time,
    });

    private static void OnDownloadErrorCallback(string name, string error) => PatchBegin?.WebFileDownloadFail(name, error);

    private static void OnStartDownloadFile(string fileName, long sizeBytes)
    {
        CurrentDownLoadFileName = fileName;
        CurrentDownLoadFileSize = sizeBytes;
        Log.Info(string.Format("[PatchDownloadFiles] OnStartDownloadFile fileName:{0},sizeBytes:{1}", fileName, sizeBytes));
    }
}
