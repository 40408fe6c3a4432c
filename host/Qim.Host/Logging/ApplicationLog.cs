using System.Globalization;
using System.Text;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// In debug builds (identifier containing "debug") copies every non-warning log line into
/// "Log/LogFile.txt", emptied at each launch. Writing, reading and closing share one lock, and each
/// entry is flushed at once so the file is complete up to the last line.
/// </summary>
public sealed class ApplicationLog : Component
{
    private readonly object lockObj = new();
    private StreamWriter? mStreamWrite;

    /// <summary>The log folder, or null on a platform that keeps no log file.</summary>
    private static string? FileSavePath => AppEnvironment.Platform switch
    {
        // The desktop player has no writable install folder of its own, so it keeps its log where Android does.
        RuntimePlatform.Android or RuntimePlatform.Desktop => AppEnvironment.PersistentDataPath + "/Log",
        _ => null,
    };

    /// <summary>The log file's full path; empty on a platform that keeps no log file.</summary>
    public static string LogFilePath => FileSavePath is { } folder ? folder + "/LogFile.txt" : string.Empty;

    private static string LineBreak => AppEnvironment.Platform == RuntimePlatform.Android ? "\n" : Environment.NewLine;

    protected override void OnCreated()
    {
        if (!AppEnvironment.IsDebugBuild)
        {
            Node.Destroy();
            return;
        }
        Node.KeepAcrossLoads();
        Log.MessageLogged += OnLogMessage;
        var folder = FileSavePath;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var path = LogFilePath;
            if (File.Exists(path)) File.Delete(path);
            lock (lockObj) mStreamWrite = OpenWriter(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[ApplicationLog] cannot open the log file : " + e);
        }
    }

    protected override void OnDestroyed()
    {
        Log.MessageLogged -= OnLogMessage;
        lock (lockObj)
        {
            mStreamWrite?.Dispose();
            mStreamWrite = null;
        }
    }

    /// <summary>The whole log file as bytes; logging goes on into the same file afterwards.</summary>
    public byte[] GetLogBytes()
    {
        if (LogFilePath.Length == 0) throw new InvalidOperationException("this platform keeps no log file");
        lock (lockObj)
        {
            mStreamWrite?.Dispose();
            mStreamWrite = null;
            try
            {
                return File.ReadAllBytes(LogFilePath);
            }
            finally
            {
                try { mStreamWrite = OpenWriter(LogFilePath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private void OnLogMessage(LogEntry entry)
    {
        if (!AppEnvironment.IsPlaying || entry.Type == LogType.Warning) return;
        lock (lockObj)
        {
            if (mStreamWrite is null) return;
            try
            {
                mStreamWrite.Write(Format(entry.Message, entry.Type, DateTime.Now) + LineBreak);
                mStreamWrite.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A line that cannot be written is dropped; the log callback never raises.
            }
        }
    }

    internal static string Format(string message, LogType type, DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "[{2}]{1}:  {0}    \n", message, TypeName(type), time.ToString("MM_dd HH:mm:ss", CultureInfo.InvariantCulture));

    private static string TypeName(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Exception => "Exception",
        _ => "Log",
    };

    // Appending to a file that already has content writes no second byte-order mark.
    private static StreamWriter OpenWriter(string path) => new(path, append: true, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
}
