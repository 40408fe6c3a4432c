using System.Text.Json;
using Qim.Engine.Logging;
using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// Everything the shell and the game code ask of the host app. The side is chosen at first use:
/// the Android side in an Android build, the null side otherwise. The launch configuration is read
/// once and cached until a refresh; every other question goes to the side afresh. Main thread only.
/// </summary>
public static class QimNative
{
    private static IQimNative? baseNative;
    private static NativeLaunchConfig? cachedCfg;

    private static IQimNative Native => baseNative ??= ChooseSide();

    private static IQimNative ChooseSide()
    {
        IQimNative side = new QimNativeNull();
        if (AppEnvironment.Platform == RuntimePlatform.Android)
        {
            Console.WriteLine("QimNativeAndroid");
            side = new QimNativeAndroid();
        }
        return side;
    }

    /// <summary>True when the host hands over a launch configuration (asked afresh each time).</summary>
    public static bool IsApp() => !string.IsNullOrEmpty(Native.GetAppCfgStr());

    public static string? GetAppCfgStr() => Native.GetAppCfgStr();

    /// <summary>The cached launch configuration, read from the host on first use or when <paramref name="refreshCache"/>; never null.</summary>
    public static NativeLaunchConfig GetAppCfg(bool refreshCache)
    {
        if (cachedCfg is not null && !refreshCache) return cachedCfg;
        try
        {
            var text = Native.GetAppCfgStr();
            if (string.IsNullOrEmpty(text))
            {
                Log.Info("[QimNative] appCfg == null, new NativeLaunchConfig");
                cachedCfg = new NativeLaunchConfig();
            }
            else
            {
                // White space alone or a JSON null is text the host sent that holds no record: an error, not "no host".
                using (var launch = JsonDocument.Parse(text))
                {
                    if (launch.RootElement.ValueKind != JsonValueKind.Object)
                        throw new JsonException($"the launch text is a JSON {launch.RootElement.ValueKind}, not an object");
                }
                cachedCfg = JsonRecords.FromJson<NativeLaunchConfig>(text);
            }
        }
        catch (Exception e)
        {
            Log.Error("[QimNative] GetAppCfg : " + e);
            cachedCfg = new NativeLaunchConfig();
        }
        return cachedCfg;
    }

    /// <summary>The domain-to-address map of the host's "onrisSetting", in the host's order; empty on any failure.</summary>
    public static OrderedDictionary<string, string> GetParsedDns()
    {
        // Ordered: the version check maps the first domain, in the host's order, that the server address contains.
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var text = Native.GetAppCfgStr() ?? throw new InvalidOperationException("no launch configuration from the host");
            using var launch = JsonDocument.Parse(text);
            var setting = launch.RootElement.GetProperty("onrisSetting");
            if (setting.ValueKind != JsonValueKind.String)
                throw new InvalidOperationException($"onrisSetting is a JSON {setting.ValueKind}, not a string");
            var settingText = setting.GetString()!;
            Log.Info(settingText);
            using var inner = JsonDocument.Parse(settingText);
            foreach (var member in inner.RootElement.GetProperty("dns").EnumerateObject())
            {
                map[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
            }
            return map;
        }
        catch (Exception e)
        {
            Log.Error("[QimNative] GetParsedDns : " + e);
            return new OrderedDictionary<string, string>(StringComparer.Ordinal);
        }
    }

    /// <summary>Milliseconds since the host's launch stamp, or 0 without a stamp.</summary>
    public static float GetLaunchTime()
    {
        var stamp = GetAppCfg(false).currentTimeMillis;
        if (stamp <= 0) return 0f;
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - stamp;
    }

    /// <summary>
    /// Sends one statistics event. Inside a host app the host's "area", "creator_id" and "build_id" are
    /// added to <paramref name="requetArgFunc"/> (which keeps them); a dictionary that already holds
    /// "area" or "creator_id" there, or a value the event's JSON cannot carry, drops the event silently.
    /// </summary>
    public static void UploadStatistics(string type, Dictionary<string, object?>? requetArgFunc)
    {
        string json;
        try
        {
            requetArgFunc ??= [];
            var cfg = GetAppCfg(false);
            if (IsApp())
            {
                requetArgFunc.Add("area", cfg.region);
                requetArgFunc.Add("creator_id", cfg.creator_id);
                requetArgFunc["build_id"] = cfg.build_id;
            }
            json = StatisticsJson.Write(requetArgFunc);
        }
        catch (Exception)
        {
            return;
        }
        Log.Info("track event " + type + " " + json);
        Native.TrackEvent(type, json);
    }

    public static bool BackToApp(bool isDestroyOrnis) => Native.BackToApp(isDestroyOrnis);

    public static bool ReportCrashlyticsErrLog(string msg) => Native.ReportCrashlyticsErrLog(msg);

    public static void TrackEvent(string type, string str) => Native.TrackEvent(type, str);

    public static bool DownloadPicture(string url, string fileName, string taskId, bool isShare) =>
        Native.DownloadPicture(url, fileName, taskId, isShare);

    public static bool SetFpsSwitch(bool open) => Native.SetFpsSwitch(open);

    public static void FetchRemoteHistoryMessages(string targetId, long dateTime, int count, Action<List<string>>? onSusCacheMsg, Action<int>? onFailCacheMsg) =>
        Native.FetchRemoteHistoryMessages(targetId, dateTime, count, onSusCacheMsg, onFailCacheMsg);

    public static void RegisterImMessageListener(Action<string>? callback) => Native.RegisterImMessageListener(callback);

    public static void SendMessage(string targetId, string content) => Native.SendMessage(targetId, content);

    public static void UnregisterImMessageListener() => Native.UnregisterImMessageListener();

    public static void ClearMessagesUnreadStatus(string targetId, long timestamp) => Native.ClearMessagesUnreadStatus(targetId, timestamp);

    public static void GetUnreadCount(string targetId, Action<string, int>? cbSus, Action<int>? cbFail) =>
        Native.GetUnreadCount(targetId, cbSus, cbFail);

    public static bool MatchSpamWord(string text) => Native.MatchSpamWord(text);

    public static string PurifyWord(string text) => Native.PurifyWord(text);

    /// <summary>Tests pick the side and forget the cached record; the app never calls this.</summary>
    internal static void ResetForTests(IQimNative? side)
    {
        baseNative = side;
        cachedCfg = null;
    }
}
