/*
 * Finds the content version to run and fills the request settings on the way. ReadWebVersion is a
 * coroutine: it first lets InitPatchUrl copy the host's configuration into the static fields, then
 * gets a version list from the host's text or through RetryRequestWeb, and last picks
 * TargetVersion from that list. The steps pass their results through shared static fields, chiefly
 * WebError, CanSwitchVersions and AppUrl, so two runs must not overlap. CurrentVersion and
 * TargetVersion have to be set by ReadLocalVersion beforehand, because TargetVersion is left as it
 * is when no listed version fits.
 */
using System.Collections;
using System.Text.Json;
using Qim.Engine.Logging;
using Qim.Engine.Net;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim;

public static partial class VersionControl
{
    public delegate void CallBack();

    /// <summary>
    /// The version routine: settings from the launch configuration, then the target version from the host's list or
    /// from the version server (one retry). Calls <paramref name="callBack"/> exactly once, on every path.
    /// </summary>
    public static IEnumerator ReadWebVersion(CallBack callBack)
    {
        // Must come first: it sets AppOrnisVersion, which chooses the branch below, and the
        // address and headers of the request.
        InitPatchUrl();
        if (string.IsNullOrEmpty(AppOrnisVersion))
        {
            var post = new ReqOriginal { original_ver = LocalVersion.Version };
            Log.Info("[VersionControl] ReadWebVersion,original_ver:" + post.original_ver);
            WebError = "";
            CurrentRetry = 0;
            yield return RetryRequestWeb(post);
            // CurrentRetry starts at 0 and RetryCount is 1, so this passes once. WebError is
            // cleared before the second attempt, or its success would still count as a failure.
            if (!string.IsNullOrEmpty(WebError) && CurrentRetry < RetryCount)
            {
                Log.Info("ReadWebVersion WebError:" + WebError);
                CurrentRetry++;
                WebError = "";
                yield return RetryRequestWeb(post);
            }
            if (!string.IsNullOrEmpty(WebError))
            {
                // The upload reads WebError, so it goes out before control passes to the callback.
                // TargetVersion keeps its earlier value.
                UploadPrepareFail();
                callBack();
                yield break;
            }
        }
        else
        {
            IsUseAppSendVersion = true;
            CanSwitchVersions = ParseHostList(AppOrnisVersion);
        }

        if (IsAutoUpdate)
        {
            // Automatic mode drops a version picked by hand, so it does not come back when the
            // switch is turned off later.
            StoredSettings.Default.DeleteKey(DebugVersionKey);
            // Only the first entry is considered, and only within the same leading part: from
            // "u37.0.17" the list head "u37.1.2" is taken, while "u38.0.0" leaves TargetVersion
            // alone. A null or empty list does the same.
            if (CanSwitchVersions is { Length: > 0 } list && FirstPart(CurrentVersion) == FirstPart(list[0]))
                TargetVersion = list[0];
        }
        else
        {
            SwitchVersionByManual();
        }
        callBack();
    }

    // A list that is not valid JSON offers no versions: the road goes on with the current one.
    private static string[]? ParseHostList(string text)
    {
        try
        {
            return JsonRecords.FromJson<VersionControlAppOriginal>(text).ver_list;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("[VersionControl] the host's version list is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The text before the first dot, "u37" for "u37.0.17"; a version without a dot comes back
    /// whole, and null stays null.
    /// </summary>
    private static string? FirstPart(string? version) => version?.Split('.')[0];

    /// <summary>
    /// Copies the host's launch configuration into the static fields. Outside the host app it stops
    /// after the update switch and the version list, so address, path and headers keep the values
    /// they had.
    /// </summary>
    private static void InitPatchUrl()
    {
        var cfg = QimNative.GetAppCfg(false);
        IsAutoUpdate = cfg.auto_update_switch == 1;
        AppOrnisVersion = cfg.ornis_version;
        Log.Info("[VersionControl] AppOrnisVersion:" + AppOrnisVersion);
        if (!QimNative.IsApp()) return;
        // Without a user id the host app is asked to take over and the world to quit. The return
        // leaves only this method; ReadWebVersion still runs on to its callback.
        if (string.IsNullOrEmpty(cfg.uid))
        {
            QimNative.BackToApp(true);
            World.CurrentOrNull?.Quit();
            return;
        }
        AppVer = cfg.app_ver;
        AppUid = cfg.uid;
        AppToken = cfg.token;
        var dns = QimNative.GetParsedDns();
        CDNDomainAddress = dns.TryGetValue(Domain, out var mapped) ? mapped : "";
        var appAddr = AppAddress(cfg.onrisSetting);
        foreach (var (domain, address) in dns)
        {
            // An empty domain is in every text and cannot be replaced; it maps nothing.
            if (domain.Length == 0 || !appAddr.Contains(domain, StringComparison.Ordinal)) continue;
            // The first mapped domain found in the address is replaced by its parsed address, and
            // the loop ends there. The name is kept in AppAddrDomain because Request sends it as
            // the "host" header once the URL no longer contains it.
            appAddr = appAddr.Replace(domain, address, StringComparison.Ordinal);
            AppAddrDomain = domain;
            break;
        }
        ActivePath = PatchSettings.STATIC_BUILD_LEVEL switch
        {
            1 => PathDebug,
            2 or 3 => PathRelease,
            _ => ActivePath,
        };
        // Fills the {0} of the chosen path: level 3 gives "app/hotfix/release/android". With
        // another level ActivePath is normally formatted already, has no placeholder and passes
        // through unchanged.
        ActivePath = string.Format(ActivePath, "android");
        Log.Info("ActivePath: " + ActivePath);
        // Plain concatenation: app_addr has to bring its own closing slash.
        AppUrl = appAddr + VersionRequestPath;
    }

    /// <summary>The member "app_addr" of the host's settings text; empty when the text or the member is missing or does not parse.</summary>
    private static string AppAddress(string? onrisSetting)
    {
        if (string.IsNullOrEmpty(onrisSetting)) return "";
        try
        {
            // The document is disposed on return; GetString has by then made a string that does
            // not depend on it.
            using var doc = JsonDocument.Parse(onrisSetting);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("app_addr", out var addr)
                && addr.ValueKind == JsonValueKind.String ? addr.GetString()! : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>One version request; sets <see cref="WebError"/> on failure, <see cref="CanSwitchVersions"/> on success.</summary>
    private static IEnumerator RetryRequestWeb(ReqOriginal post)
    {
        var request = Request(post, AppUrl);
        NetRequestOperation sending;
        // Only Send is inside the try, because C# forbids yield return in a try block that has a
        // catch; the wait therefore follows below.
        try
        {
            sending = request.Send();
        }
        catch (UriFormatException e)
        {
            // A host-given address that is not one: a failed attempt like any other, so the callback still comes.
            request.Dispose();
            WebError = e.Message;
            yield break;
        }
        yield return sending;
        // Disposes the request on each way out below, the early yield breaks included.
        using (request)
        {
            if (request.Error is not null)
            {
                WebError = request.Error;
                yield break;
            }
            var text = request.ResponseText;
            if (string.IsNullOrEmpty(text))
            {
                WebError = "text == null or empty";
                yield break;
            }
            Log.Info(string.Format("[VersionControl] IsAutoUpdate:{0},read web ret:{1}", IsAutoUpdate ? "True" : "False", text));
            VersionControlWebOriginal? reply = null;
            // A parse failure leaves reply null, so bad JSON and a reply without "data" share the
            // error below.
            try { reply = JsonRecords.FromJson<VersionControlWebOriginal>(text); }
            catch (Exception e) when (e is JsonException or NotSupportedException) { }
            if (reply?.data is null)
            {
                WebError = "Json parse error,json:" + text;
                yield break;
            }
            // The list itself may be null. That still counts as success and leads to no retry; the
            // version choice then finds nothing to pick.
            CanSwitchVersions = reply.data.ver_list;
        }
    }

    /// <summary>The version request: a POST of <paramref name="post"/> as compact JSON with the app's headers, 4 s time-out.</summary>
    private static NetRequest Request(object post, string url)
    {
        // Serialised by its run-time type, since the declared type object would not expose the
        // members of the record.
        var body = System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(post, post.GetType(), JsonRecords.Options));
        var request = new NetRequest(url, "POST") { Body = body, TimeoutSeconds = TimeOut };
        request.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
        request.SetRequestHeader("app_ver", AppVer ?? "");
        if (!string.IsNullOrEmpty(AppAddrDomain)) request.SetRequestHeader("host", AppAddrDomain);
        if (!string.IsNullOrEmpty(AppUid)) request.SetRequestHeader("uid", AppUid);
        if (!string.IsNullOrEmpty(AppToken)) request.SetRequestHeader("token", AppToken);
        return request;
    }

    /// <summary>
    /// Takes the stored version only if the current list still offers it exactly; otherwise, or
    /// without a list, TargetVersion stays as it was.
    /// </summary>
    private static void SwitchVersionByManual()
    {
        var key = StoredSettings.Default.GetString(DebugVersionKey, "");
        if (CanSwitchVersions is not null && Array.IndexOf(CanSwitchVersions, key) >= 0)
        {
            TargetVersion = key;
            Log.Info("[VersionControl] not auto update, currentVersion:" + CurrentVersion + ",TargetVersion:" + key);
        }
        else
        {
            Log.Info("[VersionControl] web has not this debugVersion:" + key + ",currentVersion:" + CurrentVersion);
        }
    }

    private static void UploadPrepareFail() => PatchBegin.UploadStatistics(PatchDefine.PatchPrepareFailedEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchProcessFailedEvent,
        ["msg"] = WebError,
    });
}
