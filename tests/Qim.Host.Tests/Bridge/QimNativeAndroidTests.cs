/*
 * Checks the Android side of the native calls against a recording host, which notes each static
 * Java call with its arguments. One table of operations drives both the normal path and the path
 * where the host method throws; further tests run with no host registered, or go through the
 * QimNative facade. Results come from the returned value, the host's recorded calls and the test
 * world's log.
 */
using Qim.Engine.Logging;

namespace Qim.Tests.Bridge;

public sealed class QimNativeAndroidTests : IDisposable
{
    /// <summary>
    /// Not readonly, because WithoutHost replaces it; Dispose then cleans up the replacement.
    /// </summary>
    private BridgeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void WithoutHost()
    {
        // The old fixture must go first: its Dispose unregisters the host and resets the facade
        // for the whole process, which would otherwise undo the new fixture's setup.
        _f.Dispose();
        _f = new BridgeFixture(android: true, registerHost: false);
    }

    /// <summary>
    /// Each row holds the IQimNative method, the Java method it must call and the arguments. The
    /// two names can differ by more than case, as BackToApp and OrnisBackAppScene do, so neither
    /// can be derived from the other.
    /// </summary>
    public static TheoryData<string, string, object[]> Calls => new()
    {
        { "BackToApp", "OrnisBackAppScene", [true] },
        { "ReportCrashlyticsErrLog", "reportCrashlyticsErrLog", ["msg"] },
        { "DownloadPicture", "downloadPicture", ["http://x/p.png", "p.png", "task-1", true] },
        { "TrackEvent", "trackEvent", ["type", "{}"] },
        { "SetFpsSwitch", "setFpsSwitch", [false] },
        { "SendMessage", "sendMessage", ["peer", "text"] },
        { "UnregisterImMessageListener", "unregisterImMessageListener", new object[0] },
        { "ClearMessagesUnreadStatus", "clearMessagesUnreadStatus", ["peer", 5L] },
        { "MatchSpamWord", "matchSpamWord", ["text"] },
        { "PurifyWord", "purifyWord", ["text"] },
    };

    /// <summary>
    /// The method is looked up by name at run time, so renaming an operation breaks these tests
    /// when they run, not when they compile. A void operation gives null, and an exception thrown
    /// by the operation would surface as a TargetInvocationException and fail the test.
    /// </summary>
    private static object? Invoke(IQimNative side, string operation, object[] args) =>
        typeof(IQimNative).GetMethod(operation)!.Invoke(side, args);

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_is_one_static_call_with_the_java_name_and_arguments_in_order(string operation, string javaMethod, object[] args)
    {
        var side = new QimNativeAndroid();
        var result = Invoke(side, operation, args);
        var (method, sent) = Assert.Single(_f.Host.Calls);
        Assert.Equal(javaMethod, method);
        Assert.Equal(args, sent);
        // Where an operation returns a bool, it reports that the call went through. MatchSpamWord
        // is exempt, as its bool need not be true after a call that worked.
        if (result is bool b && operation != "MatchSpamWord") Assert.True(b);
        Assert.Empty(_f.Errors);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_throwing_host_method_is_logged_under_its_java_name_and_never_reaches_the_caller(string operation, string javaMethod, object[] args)
    {
        _f.Host.Failing.Add(javaMethod);
        var result = Invoke(new QimNativeAndroid(), operation, args);
        var line = Assert.Single(_f.World.Logs, l => l.Type is LogType.Error or LogType.Exception);
        // Failures take three shapes: PurifyWord returns empty text and logs an exception,
        // MatchSpamWord returns false and logs under its C# name, and the rest log under the Java
        // name. BackToApp, for instance, logs a line starting with "OrnisBackAppScene : " and
        // returns false.
        switch (operation)
        {
            case "PurifyWord":
                Assert.Equal("", result);
                Assert.Equal(LogType.Exception, line.Type);
                Assert.Contains("broke on the host", line.Message);
                break;
            case "MatchSpamWord":
                Assert.False((bool)result!);
                Assert.StartsWith("MatchSpamWord : ", line.Message);
                break;
            default:
                Assert.StartsWith(javaMethod + " : ", line.Message);
                Assert.Contains("broke on the host", line.Message);
                if (result is bool b) Assert.False(b);
                break;
        }
    }

    [Fact]
    public void A_failing_launch_query_gives_empty_text_so_there_is_no_app()
    {
        _f.Host.Failing.Add("OnrisGetTargetSceneCfg");
        // The host has a usable text ready, so the empty answer can only come from the failing
        // call.
        _f.Host.LaunchText = """{"uid":"1"}""";
        Assert.Equal("", new QimNativeAndroid().GetAppCfgStr());
        Assert.False(QimNative.IsApp());
        Assert.Contains(_f.World.Logs, l => l.Type == LogType.Exception);
    }

    /// <summary>
    /// An expected null marks an operation that returns nothing; the others report false.
    /// </summary>
    [Theory]
    [InlineData("BackToApp", new object[] { true }, false)]
    [InlineData("ReportCrashlyticsErrLog", new object[] { "m" }, false)]
    [InlineData("DownloadPicture", new object[] { "u", "f", "t", false }, false)]
    [InlineData("SetFpsSwitch", new object[] { true }, false)]
    [InlineData("SendMessage", new object[] { "p", "c" }, null)]
    [InlineData("UnregisterImMessageListener", new object[0], null)]
    public void Without_the_host_class_the_checked_operations_return_quietly(string operation, object[] args, bool? expected)
    {
        WithoutHost();
        Assert.Equal(expected, Invoke(new QimNativeAndroid(), operation, args));
        Assert.DoesNotContain(_f.World.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("TrackEvent", "trackEvent : ", new object[] { "t", "{}" })]
    [InlineData("ClearMessagesUnreadStatus", "clearMessagesUnreadStatus : ", new object[] { "p", 1L })]
    [InlineData("MatchSpamWord", "MatchSpamWord : ", new object[] { "x" })]
    public void Without_the_host_class_the_other_operations_log_a_failure(string operation, string prefix, object[] args)
    {
        // The host must be gone before the Android side is created, so that the side never sees
        // the registered one.
        WithoutHost();
        Invoke(new QimNativeAndroid(), operation, args);
        Assert.Contains(_f.Errors, e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_codes_own_launch_query_makes_the_handle_first()
    {
        _f.Host.LaunchText = """{"uid":"9"}""";
        // No instance is made in this test, so the static query has to prepare its access to the
        // host itself.
        Assert.Equal("""{"uid":"9"}""", QimNativeAndroid.__GetAppCfgStr());
    }

    [Fact]
    public void An_android_build_runs_on_the_android_side_through_the_facade()
    {
        _f.Host.LaunchText = """{"uid":"1"}""";
        Assert.True(QimNative.IsApp());
        Assert.True(QimNative.BackToApp(false));
        // The recorded list must match exactly, so BackToApp may not repeat the launch query. Its
        // true result means the call went through and does not echo the false argument.
        Assert.Equal(["OnrisGetTargetSceneCfg", "OrnisBackAppScene"], _f.Host.Methods);
    }
}
