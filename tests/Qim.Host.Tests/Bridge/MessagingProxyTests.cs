/*
 * Checks how calls made by the host on callback objects reach the game's delegates, and on which
 * thread. Each test hands delegates to QimNative, takes the proxy that the recording host
 * received, and invokes it by its Java method name. Successes and messages from another thread
 * wait for the world's next Step, while failures run at once on the calling thread. Unread counts
 * share one callback object, bound to the first caller's delegates until the fixture resets it.
 */
using Qim.Engine.Bridge;

namespace Qim.Tests.Bridge;

public sealed class MessagingProxyTests : IDisposable
{
    private readonly BridgeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Waits up to five seconds for the thread to end, so the caller may then read what the action
    /// wrote, and a hang fails the test. An exception that escapes the action would end the
    /// process, so actions catch the ones they expect.
    /// </summary>
    private static void OnHostThread(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(5000));
    }

    [Fact]
    public void Messages_from_a_host_thread_arrive_on_the_main_thread_in_order_at_the_next_update()
    {
        var received = new List<(string, int)>();
        QimNative.RegisterImMessageListener(m => received.Add((m, Environment.CurrentManagedThreadId)));
        var listener = Assert.IsType<ImMessageListener>(Assert.Single(_f.Host.Proxies));
        Assert.Equal("com.ornis3d.player.ImMessageListener", listener.InterfaceName);

        OnHostThread(() =>
        {
            // Text that looks like JSON and the empty string must arrive as they are, each as a
            // message of its own.
            foreach (var text in new[] { "one", """{"raw":true}""", "" }) listener.Invoke("onReceived", text);
        });
        Assert.Empty(received);
        _f.World.Step();
        Assert.Equal(["one", """{"raw":true}""", ""], received.Select(r => r.Item1).ToArray());
        Assert.All(received, r => Assert.Equal(_f.World.World.MainThread.MainThreadId, r.Item2));
    }

    [Fact]
    public void A_success_called_on_the_main_thread_runs_before_the_host_call_returns()
    {
        List<string>? got = null;
        QimNative.FetchRemoteHistoryMessages("peer", 10L, 2, m => got = m, null);
        var proxy = Assert.Single(_f.Host.Proxies);
        var list = new List<string> { "a", "b" };
        // No Step follows: on the main thread the callback runs inside Invoke. It receives the
        // very list the host passed, not a copy.
        proxy.Invoke("onSuccess", list);
        Assert.Same(list, got);
        var (_, args) = Assert.Single(_f.Host.Calls);
        Assert.Equal(["peer", 10L, 2], args.Take(3));
    }

    [Fact]
    public void A_failure_runs_at_once_on_the_host_thread_and_its_exception_reaches_the_host()
    {
        var failedOn = 0;
        QimNative.FetchRemoteHistoryMessages("peer", 0, 1, null, code =>
        {
            failedOn = Environment.CurrentManagedThreadId;
            if (code == 13) throw new InvalidOperationException("game code broke");
        });
        var proxy = Assert.Single(_f.Host.Proxies);
        var hostThread = 0;
        Exception? seenByHost = null;
        OnHostThread(() =>
        {
            hostThread = Environment.CurrentManagedThreadId;
            proxy.Invoke("onFail", 7);
            // Code 7 returns normally and 13 makes the callback throw. The exception travels back
            // through Invoke wrapped in a HostCallException, so the inner one is kept for the
            // check.
            try { proxy.Invoke("onFail", 13); } catch (HostCallException e) { seenByHost = e.InnerException; }
        });
        Assert.Equal(hostThread, failedOn);
        Assert.IsType<InvalidOperationException>(seenByHost);
    }

    [Fact]
    public void Empty_callbacks_do_nothing_and_a_throwing_success_callback_is_logged_not_returned()
    {
        QimNative.FetchRemoteHistoryMessages("p", 0, 1, null, null);
        QimNative.RegisterImMessageListener(_ => throw new InvalidOperationException("listener broke"));
        var fetch = _f.Host.Proxies[0];
        var listener = _f.Host.Proxies[1];
        OnHostThread(() =>
        {
            fetch.Invoke("onSuccess", new List<string>());
            fetch.Invoke("onFail", 1);
            // The listener throws only later, inside Step, where the exception becomes a log entry
            // instead of reaching the host or the test.
            listener.Invoke("onReceived", "x");
        });
        _f.World.Step();
        Assert.Contains(_f.World.Logs, l => l.Message.Contains("listener broke"));
    }

    [Fact]
    public void Unread_counts_always_reach_the_first_callers_pair()
    {
        var first = new List<string>();
        var second = new List<string>();
        QimNative.GetUnreadCount("a", (t, n) => first.Add($"{t}:{n}"), _ => first.Add("fail"));
        QimNative.GetUnreadCount("b", (t, n) => second.Add($"{t}:{n}"), _ => second.Add("fail"));
        Assert.Same(_f.Host.Proxies[0], _f.Host.Proxies[1]);
        OnHostThread(() =>
        {
            _f.Host.Proxies[1].Invoke("onSuccess", "b", 4);
            _f.Host.Proxies[1].Invoke("onFail", 2);
        });
        _f.World.Step();
        // The failure was invoked second but comes first, because it runs at once while the
        // success waits for Step. Both belong to the call for b, yet land in the first caller's
        // list.
        Assert.Equal(["fail", "b:4"], first);
        Assert.Empty(second);
    }

    [Fact]
    public void The_shared_unread_object_is_fixed_even_when_the_first_call_fails()
    {
        _f.Host.Failing.Add("getUnreadCount");
        var first = 0;
        QimNative.GetUnreadCount("a", (_, n) => first = n, null);
        // The callback object was made and handed over before the host method threw, so it keeps
        // the first delegates. Get with nulls returns that object and does not rebind it.
        Assert.Same(ImUnreadCallback.Get(null, null), _f.Host.Proxies[0]);
        _f.Host.Proxies[0].Invoke("onSuccess", "a", 3);
        Assert.Equal(3, first);
    }
}
