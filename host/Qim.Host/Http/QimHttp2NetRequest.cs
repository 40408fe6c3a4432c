using System.Text;
using Qim.Engine.Logging;
using Qim.Engine.Net;

namespace Qim;

/// <summary>
/// One GET for the game code, answered through callbacks on the main thread. A failing status is
/// logged with the server's log id before the callbacks run; the callbacks run for every response.
/// A request that ends without a response (connection failure, time-out, abort) is logged the same
/// way with the request's final state, and the callbacks get null, "" and an empty array.
/// </summary>
public sealed class QimHttp2NetRequest
{
    public const string Error = "QimHttp2NetRequestError";

    private bool m_IsDone;
    private readonly bool m_IsKeepAlive;
    private readonly bool m_DisableCache;
    private float m_UploadProgress = -1f;
    private float m_DownloadProgress;
    private readonly Uri m_Uri;
    private HttpCallbackRequest? m_HTTPRequest;
    private Action<HttpCallbackResponse?>? m_Completed;
    private Action<string>? m_CompletedStr;
    private Action<byte[]>? m_CompletedByteArray;

    public QimHttp2NetRequest(Uri uri) : this(uri, false, false) { }

    public QimHttp2NetRequest(Uri uri, bool isKeepAlive, bool disableCache)
    {
        m_Uri = uri ?? throw new ArgumentNullException(nameof(uri));
        m_IsKeepAlive = isKeepAlive;
        m_DisableCache = disableCache;
        m_HTTPRequest = new HttpCallbackRequest(uri);
    }

    /// <summary>
    /// How long the request may go without receiving any data before it ends timed out (60 s unless set);
    /// a slow but steady download takes as long as it needs. Set it before <see cref="BeginLoad"/>; above zero,
    /// or <see cref="Timeout.InfiniteTimeSpan"/> for no limit.
    /// </summary>
    public TimeSpan NoDataTimeout
    {
        get => m_NoDataTimeout;
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the no-data time-out is above zero, or infinite for none");
            m_NoDataTimeout = value;
        }
    }

    private TimeSpan m_NoDataTimeout = TimeSpan.FromSeconds(60);

    /// <summary>1 when done; the mean of upload and download once an upload was reported; else the download fraction.</summary>
    public float Progress => m_IsDone ? 1f : m_UploadProgress > 0 ? (m_UploadProgress + m_DownloadProgress) * 0.5f : m_DownloadProgress;

    public void SetCallBack(Action<HttpCallbackResponse?> callBack) => m_Completed = callBack;

    public void SetCallBack(Action<string> callBack) => m_CompletedStr = callBack;

    public void SetCallBack(Action<byte[]> callBack) => m_CompletedByteArray = callBack;

    public void SetHeader(string key, string value) => m_HTTPRequest?.SetHeader(key, value);

    public void BeginLoad()
    {
        var request = m_HTTPRequest;
        if (request is null) return;
        request.IsKeepAlive = m_IsKeepAlive;
        request.DisableCache = m_DisableCache;
        request.NoDataTimeout = NoDataTimeout;
        request.Finished = OnCompleted;
        request.DownloadProgress = OnDownloadProgress;
        request.UploadProgress = OnUploadProgress;
        request.Send();
    }

    public void Abort() => m_HTTPRequest?.Abort();

    // Without an announced length the fraction stays where it was.
    private void OnDownloadProgress(HttpCallbackRequest request, long progress, long length)
    {
        if (length > 0) m_DownloadProgress = (float)progress / length;
    }

    private void OnUploadProgress(HttpCallbackRequest request, long progress, long length)
    {
        if (length > 0) m_UploadProgress = (float)progress / length;
    }

    private void OnCompleted(HttpCallbackRequest request, HttpCallbackResponse? response)
    {
        if (m_IsDone) return;
        if (response is null) OnException(Error, "request ended without a response: " + request.State);
        else if (!response.IsSuccess) OnException(Error, response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var data = response?.Data ?? [];
        m_Completed?.Invoke(response);
        m_CompletedStr?.Invoke(Encoding.UTF8.GetString(data));
        m_CompletedByteArray?.Invoke(data);
        m_IsDone = true;
        m_HTTPRequest = null;
    }

    private void OnException(string action, string message)
    {
        string logId;
        try
        {
            logId = m_HTTPRequest?.Response?.GetFirstHeaderValue("Xa-Log-Uuid") ?? string.Empty;
        }
        catch (Exception)
        {
            logId = string.Empty;
        }
        // The address may carry an access token in its query; the log gets it masked, as the blocking requests do.
        Log.Error(string.Format("action:{0}, message:{1},m_Uri:{2},Host:{3},msg:{4}", action, message, CredentialMask.Url(m_Uri.ToString()), m_Uri.Host, logId));
    }

    /// <summary>For tests: feeds a completion as the client would.</summary>
    internal void CompleteForTests(HttpCallbackRequest request, HttpCallbackResponse? response) => OnCompleted(request, response);

    internal void ReportForTests(long uploadDone, long uploadTotal, long downloadDone, long downloadTotal)
    {
        if (uploadTotal != 0) OnUploadProgress(m_HTTPRequest!, uploadDone, uploadTotal);
        OnDownloadProgress(m_HTTPRequest!, downloadDone, downloadTotal);
    }
}
