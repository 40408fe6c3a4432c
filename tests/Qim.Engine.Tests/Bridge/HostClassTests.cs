/*
 * Exercises calls by name in both directions across the bridge between engine code and host
 * objects. The constructor registers a fresh SampleHost under a fixed name and Dispose removes it,
 * so each test starts with an empty log. HostClass looks the name up when it is created and then
 * calls methods with loosely typed arguments, while a HostProxy lets the host call back by method
 * name. Failures on either side are expected to surface as HostCallException with the cause
 * inside.
 */
using Qim.Engine.Bridge;

namespace Qim.Engine.Tests.Bridge;

public sealed class HostClassTests : IDisposable
{
    private const string Name = "test.bridge.Host";
    private readonly SampleHost _host = new();

    public HostClassTests() => HostRegistry.Register(Name, _host);

    public void Dispose() => HostRegistry.Unregister(Name);

    /// <summary>
    /// Proxy that records what it hears. Its methods are found by the text passed to Invoke, so
    /// renaming one breaks the calls without a compile error.
    /// </summary>
    private sealed class Echo() : HostProxy("test.bridge.Echo")
    {
        public List<string> Heard { get; } = [];

        public void onText(string text) => Heard.Add(text);

        public void onPair(string text, int count) => Heard.Add($"{text}x{count}");

        public void onBroken() => throw new InvalidOperationException("proxy broke");
    }

    /// <summary>
    /// The host side. It mixes instance and static methods because CallStatic has to reach both,
    /// and its method names are matched as text.
    /// </summary>
    public sealed class SampleHost
    {
        public List<string> Log { get; } = [];

        public string describe(string s, bool b, int i, long l) => $"{s}|{b}|{i}|{l}";

        /// <summary>
        /// The two overloads differ only in int and long, so the log shows which one the argument's
        /// type selected.
        /// </summary>
        public void take(int value) => Log.Add("int " + value);

        public void take(long value) => Log.Add("long " + value);

        public bool check(string? text) => text is null;

        public void fail() => throw new FormatException("host broke");

        public void callBack(HostProxy proxy) => proxy.Invoke("onPair", "n", 3);

        public static string version() => "static ok";

        public string? nothing() => null;
    }

    [Fact]
    public void Calls_carry_text_bool_int_and_long_and_return_text_bool_or_nothing()
    {
        var host = new HostClass(Name);
        Assert.Equal("a|True|-3|9000000000", host.CallStatic<string>("describe", "a", true, -3, 9_000_000_000L));
        // The cast wraps the null as a single argument; a bare null would be taken as the whole
        // params array.
        Assert.True(host.CallStatic<bool>("check", (object?)null));
        host.CallStatic("take", 5);
        host.CallStatic("take", 5L);
        Assert.Equal(["int 5", "long 5"], _host.Log);
        Assert.Equal("static ok", host.CallStatic<string>("version"));
        Assert.Null(host.CallStatic<string>("nothing"));
    }

    [Fact]
    public void An_unregistered_class_cannot_be_reached()
    {
        var e = Assert.Throws<HostClassNotFoundException>(() => new HostClass("no.such.Class"));
        Assert.Equal("no.such.Class", e.ClassName);
    }

    /// <summary>
    /// In turn: an unknown name, three arguments where four are needed, a double and a text that
    /// fit neither take overload, and an object where text is expected.
    /// </summary>
    public static TheoryData<string, object?[]> BadCalls => new()
    {
        { "missing", [] },
        { "describe", ["a", true, 1] },
        { "take", [1.5] },
        { "take", ["text"] },
        { "check", [new object()] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_missing_method_or_an_argument_the_bridge_cannot_carry_is_a_call_failure(string method, object?[] args)
    {
        Assert.Throws<HostCallException>(() => new HostClass(Name).CallStatic(method, args));
        // The empty log shows that a refused take call never reached the host, rather than being
        // converted and run.
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void A_failing_host_method_surfaces_with_its_own_failure_inside()
    {
        var e = Assert.Throws<HostCallException>(() => new HostClass(Name).CallStatic("fail"));
        Assert.IsType<FormatException>(e.InnerException);
        Assert.Contains("host broke", e.Message);
    }

    [Fact]
    public void A_result_of_the_wrong_kind_is_a_call_failure()
    {
        var host = new HostClass(Name);
        // Both methods exist and accept their arguments; only the text they return cannot be given
        // as bool or int.
        Assert.Throws<HostCallException>(() => host.CallStatic<bool>("describe", "a", true, 1, 2L));
        Assert.Throws<HostCallException>(() => host.CallStatic<int>("version"));
    }

    [Fact]
    public void The_host_calls_a_proxy_by_method_name_from_its_own_thread_and_sees_its_failures()
    {
        var echo = new Echo();
        new HostClass(Name).CallStatic("callBack", echo);
        Exception? seen = null;
        var thread = new Thread(() =>
        {
            echo.Invoke("onText", "from the host");
            // Caught inside the thread, since an exception escaping a thread's own method would
            // end the whole test process.
            try { echo.Invoke("onBroken"); } catch (HostCallException e) { seen = e.InnerException; }
        });
        thread.Start();
        // Joining first ensures that echo.Heard and seen are complete before they are read.
        Assert.True(thread.Join(5000));
        Assert.Equal(["nx3", "from the host"], echo.Heard);
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Throws<HostCallException>(() => echo.Invoke("onText", 5));
        Assert.Throws<HostCallException>(() => echo.Invoke("onUnknown"));
    }

    [Fact]
    public void A_handle_keeps_the_class_it_found_after_the_class_is_unregistered()
    {
        var host = new HostClass(Name);
        // Dispose unregisters the same name again afterwards, so Unregister has to accept a name
        // that is already gone.
        HostRegistry.Unregister(Name);
        Assert.False(HostRegistry.IsRegistered(Name));
        Assert.Equal("static ok", host.CallStatic<string>("version"));
    }
}
