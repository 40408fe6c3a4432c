/*
 * Holds the strings that name the steps of the content update in statistics uploads. The static
 * constructor sets them all once, before the first use of the class. With one exception each value
 * is the member's own name taken through nameof, so renaming a member also changes the string that
 * is sent. The exception, PatchEvent, is a fixed literal.
 */
namespace Qim;

/// <summary>The vocabulary of the start-up statistics events: event names, the event type and the two state values.</summary>
public static class PatchDefine
{
    public static readonly string PatchBeginEvent;
    public static readonly string PatchPrepareEvent;
    public static readonly string PatchPrepareFindNewVersionEvent;
    public static readonly string PatchInitializeEvent;
    public static readonly string PatchUpdateVersionEvent;
    public static readonly string PatchUpdateManifestEvent;
    public static readonly string PatchCreateDownloaderEvent;
    public static readonly string PatchDownloadFilesEvent;
    public static readonly string PatchDownloadOverEvent;
    public static readonly string PatchClearCacheEvent;
    public static readonly string PatchDoneEvent;
    /// <summary>
    /// The capital L in "DownLoad" is part of the value that is sent, here and in the next field;
    /// PatchDownloadFilesEvent spells it with a small l.
    /// </summary>
    public static readonly string PatchDownLoadFilesSum;
    public static readonly string PatchDownLoadFilesDetail;
    /// <summary>
    /// VersionControl sends this as the "patch_state" of a failed preparation, next to the more
    /// specific event name.
    /// </summary>
    public static readonly string PatchProcessFailedEvent;
    /// <summary>
    /// Being set at run time, these fields are not constants: they cannot serve as case labels,
    /// attribute arguments or default parameter values.
    /// </summary>
    public static readonly string PatchEvent;
    public static readonly string PatchNormalAction;
    /// <summary>
    /// Sent when the version request has failed and its retry is used up, with the error text as
    /// "msg".
    /// </summary>
    public static readonly string PatchPrepareFailedEvent;
    public static readonly string PatchInitializeFailedEvent;
    public static readonly string PatchUpdateVersionFailedEvent;
    public static readonly string PatchUpdateManifestFailedEvent;
    public static readonly string PatchDownloadFilesFailedEvent;
    public static readonly string PatchDllBeginEvent;
    public static readonly string PatchDllDoneEvent;
    public static readonly string PatchDllFailedEvent;

    // Each name is its own value, so a renamed member cannot drift from what the host's dashboards count.
    static PatchDefine()
    {
        PatchBeginEvent = nameof(PatchBeginEvent);
        PatchPrepareEvent = nameof(PatchPrepareEvent);
        PatchPrepareFindNewVersionEvent = nameof(PatchPrepareFindNewVersionEvent);
        PatchInitializeEvent = nameof(PatchInitializeEvent);
        PatchUpdateVersionEvent = nameof(PatchUpdateVersionEvent);
        PatchUpdateManifestEvent = nameof(PatchUpdateManifestEvent);
        PatchCreateDownloaderEvent = nameof(PatchCreateDownloaderEvent);
        PatchDownloadFilesEvent = nameof(PatchDownloadFilesEvent);
        PatchDownloadOverEvent = nameof(PatchDownloadOverEvent);
        PatchClearCacheEvent = nameof(PatchClearCacheEvent);
        PatchDoneEvent = nameof(PatchDoneEvent);
        PatchDownLoadFilesSum = nameof(PatchDownLoadFilesSum);
        PatchDownLoadFilesDetail = nameof(PatchDownLoadFilesDetail);
        PatchProcessFailedEvent = nameof(PatchProcessFailedEvent);
        // The only value that differs from its member's name, so renaming this member leaves the
        // string unchanged.
        PatchEvent = "client_patch_event";
        PatchNormalAction = nameof(PatchNormalAction);
        PatchPrepareFailedEvent = nameof(PatchPrepareFailedEvent);
        PatchInitializeFailedEvent = nameof(PatchInitializeFailedEvent);
        PatchUpdateVersionFailedEvent = nameof(PatchUpdateVersionFailedEvent);
        PatchUpdateManifestFailedEvent = nameof(PatchUpdateManifestFailedEvent);
        PatchDownloadFilesFailedEvent = nameof(PatchDownloadFilesFailedEvent);
        PatchDllBeginEvent = nameof(PatchDllBeginEvent);
        PatchDllDoneEvent = nameof(PatchDllDoneEvent);
        PatchDllFailedEvent = nameof(PatchDllFailedEvent);
    }
}
