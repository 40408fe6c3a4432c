/*
 * Tests TcpListenner over real loopback connections. Accepts complete in the background and queue
 * their sockets; Update then passes each one to OnAccept on the calling thread, so the tests poll
 * Update until the expected sockets have arrived. The first class covers the port, hook, close and
 * re-create rules. The second overrides OnInnerAccept, the completion callback, to hold or delay
 * accepts at chosen moments and so force rare interleavings. Ports are picked by the system, so
 * tests do not depend on a fixed one being free.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Qim.Engine.Logging;
using Qim.Testing;

namespace Qim.Tests.Sockets;

public sealed class TcpListennerTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Client ends opened by the tests, disposed at the end. Access needs a lock when connections
    /// are made from parallel threads.
    /// </summary>
    private readonly List<TcpClient> _clients = [];

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _world.Dispose();
    }

    /// <summary>Keeps every connection and reads the one byte each client sends first.</summary>
    private sealed class KeepingListener : TcpListenner
    {
        public ConcurrentQueue<Socket> Kept { get; } = new();
        /// <summary>
        /// When set, the hook replaces the queueing, and it then has to dispose of the socket
        /// itself.
        /// </summary>
        public Func<Socket, bool>? Hook { get; set; }

        public override bool OnAccept(Socket socket)
        {
            if (Hook is not null) return Hook(socket);
            Kept.Enqueue(socket);
            return true;
        }

        public Socket? Listener => m_FD;
    }

    private TcpClient Connect(int port, byte? first = null)
    {
        // Returns once the system has completed the connection, which can be before the listener
        // has accepted it. The client is kept in _clients for disposal, and nothing is sent when
        // first is null.
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        if (first is { } b) client.GetStream().Write([b]);
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Polls every 5 ms and throws after the limit. The condition is often used to drive the
    /// listener too, by calling Update on this thread before it checks the result.
    /// </summary>
    private static void Until(Func<bool> condition, int ms = 5000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(ms);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not met");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Port_zero_reports_the_port_the_system_chose()
    {
        var listener = new TcpListenner();
        Assert.Equal(-1, listener.GetPort());
        Assert.True(listener.Create("127.0.0.1", 0));
        Assert.InRange(listener.GetPort(), 1, 65535);
        Assert.True(listener.Close());
        Assert.Equal(-1, listener.GetPort());
    }

    [Fact]
    public void The_base_hook_closes_every_connection_at_the_next_update()
    {
        var listener = new TcpListenner();
        listener.Create("127.0.0.1", 0);
        var client = Connect(listener.GetPort());
        // There is a single Update below, so the accept needs time to queue the connection first.
        Thread.Sleep(100);
        listener.Update();
        client.ReceiveTimeout = 5000;
        // Read returns 0 when the peer has closed the connection; a connection left open would run
        // into the five-second timeout and throw.
        Assert.Equal(0, client.GetStream().Read(new byte[1]));
        listener.Close();
    }

    [Fact]
    public void Many_clients_at_once_are_queued_and_handed_over_in_arrival_order_on_the_updating_thread()
    {
        var listener = new KeepingListener();
        listener.Create("127.0.0.1", 0);
        var port = listener.GetPort();
        // The clients connect one after another, which fixes the arrival order, and each sends its
        // index as the byte that identifies it later.
        for (var i = 0; i < 8; i++) Connect(port, (byte)i);
        Until(() => { listener.Update(); return listener.Kept.Count == 8; });
        var order = listener.Kept.Select(s => { var b = new byte[1]; s.ReceiveTimeout = 5000; s.Receive(b); return (int)b[0]; }).ToArray();
        Assert.Equal(Enumerable.Range(0, 8), order);

        // Forty more at once from parallel threads: none is lost.
        Parallel.For(0, 40, _ => { var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); lock (_clients) _clients.Add(c); });
        // Kept still holds the first eight sockets, so 8 + 40 = 48 are expected.
        Until(() => { listener.Update(); return listener.Kept.Count == 48; });
        foreach (var s in listener.Kept) s.Dispose();
        listener.Close();
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_other_connections_still_arrive()
    {
        var listener = new KeepingListener();
        var seen = 0;
        listener.Hook = s =>
        {
            // The first connection throws and the second is disposed normally, so seen reaches 2
            // only if the failure did not stop the hand-over.
            if (Interlocked.Increment(ref seen) == 1) throw new InvalidOperationException("hook broke");
            s.Dispose();
            return true;
        };
        listener.Create("127.0.0.1", 0);
        Connect(listener.GetPort());
        Connect(listener.GetPort());
        Until(() => { listener.Update(); return seen == 2; });
        Assert.Contains(_world.Logs, l => l.Type == LogType.Exception && l.Message.Contains("hook broke"));
        listener.Close();
    }

    [Fact]
    public void Close_is_safe_before_create_twice_and_from_inside_the_hook()
    {
        var listener = new KeepingListener();
        Assert.True(listener.Close());
        listener.Create("127.0.0.1", 0);
        // Close runs here inside Update, while the listener is still handing over a connection. A
        // port of -1 afterwards shows that the nested call took effect.
        listener.Hook = s => { Assert.True(listener.Close()); s.Dispose(); return true; };
        Connect(listener.GetPort());
        Until(() => { listener.Update(); return listener.GetPort() == -1; });
        Assert.True(listener.Close());
        Assert.True(listener.Close());
    }

    [Fact]
    public void Queued_connections_are_closed_by_close()
    {
        var listener = new TcpListenner();
        listener.Create("127.0.0.1", 0);
        var client = Connect(listener.GetPort());
        // Gives the accept time to queue the connection, which is never handed over because Update
        // is not called; Close has to dispose of it.
        Thread.Sleep(100);
        Assert.True(listener.Close());
        client.ReceiveTimeout = 5000;
        Assert.Equal(0, client.GetStream().Read(new byte[1]));
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("not an address")]
    public void A_host_name_or_bad_text_fails_with_one_exception_line(string host)
    {
        var listener = new TcpListenner();
        Assert.False(listener.Create(host, 0));
        Assert.Single(_world.Logs, l => l.Type == LogType.Exception);
        listener.Close();
    }

    [Fact]
    public void A_second_create_fails_and_the_first_listener_keeps_running()
    {
        var listener = new KeepingListener();
        listener.Create("127.0.0.1", 0);
        var port = listener.GetPort();
        // The failed call must leave the running listener untouched: the port stays the same and a
        // new client is still accepted.
        Assert.False(listener.Create("127.0.0.1", 0));
        Assert.Equal(port, listener.GetPort());
        Connect(port);
        Until(() => { listener.Update(); return listener.Kept.Count == 1; });
        listener.Close();
    }

    [Fact]
    public void A_port_in_use_fails()
    {
        var first = new TcpListenner();
        first.Create("127.0.0.1", 0);
        Assert.False(new TcpListenner().Create("127.0.0.1", first.GetPort()));
        first.Close();
    }

    [Fact]
    public void Closing_and_creating_again_is_not_undone_by_the_old_listeners_failing_accept()
    {
        var listener = new KeepingListener();
        // Each close makes a pending accept fail, possibly after the next Create has run. Twenty
        // rounds make it likely that a late failure meets a newer listener.
        for (var round = 0; round < 20; round++)
        {
            Assert.True(listener.Create("127.0.0.1", 0));
            Assert.True(listener.Close());
        }
        Assert.True(listener.Create("127.0.0.1", 0));
        // Leaves time for late failures to arrive before the port is checked; one that closed the
        // current listener would turn it to -1.
        Thread.Sleep(200);
        Assert.NotEqual(-1, listener.GetPort());
        Connect(listener.GetPort());
        Until(() => { listener.Update(); return listener.Kept.Count == 1; });
        listener.Close();
    }

    [Fact]
    public void Closing_while_clients_connect_from_other_threads_throws_nowhere_and_leaks_no_queued_socket()
    {
        var listener = new KeepingListener();
        var errors = new ConcurrentQueue<Exception>();
        // An exception on a pool thread does not reach the test method, so it is recorded through
        // the application domain.
        UnhandledExceptionEventHandler record = (_, e) => errors.Enqueue((Exception)e.ExceptionObject);
        AppDomain.CurrentDomain.UnhandledException += record;
        for (var round = 0; round < 10; round++)
        {
            listener.Create("127.0.0.1", 0);
            var port = listener.GetPort();
            var connecting = Task.Run(() => Parallel.For(0, 10, _ =>
            {
                try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); }
                catch (SocketException) { }
            }));
            // Waiting 0 to 9 ms moves the close to a different point among the ten connection
            // attempts in each round. Refused or reset clients are expected and ignored.
            Thread.Sleep(round);
            listener.Close();
            connecting.Wait(10000);
        }
        Thread.Sleep(100);
        AppDomain.CurrentDomain.UnhandledException -= record;
        listener.Update();
        Assert.Empty(listener.Kept);
        Assert.Empty(errors);
    }
}

/// <summary>
/// Looks at how accepts follow one another and at what happens when an old listener's accept fails
/// during a new one's start.
/// </summary>
public sealed class TcpListennerAcceptChainTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Records the stack depth of every accept completion; the first one waits until it is let go.</summary>
    private sealed class DepthRecordingListener : TcpListenner
    {
        public ConcurrentQueue<int> Depths { get; } = new();
        public ManualResetEventSlim FirstAccept { get; } = new();
        public ManualResetEventSlim Release { get; } = new();
        public int Kept;

        protected override void OnInnerAccept(IAsyncResult ar)
        {
            // The frame count shows whether completions nest: if each started the next from within
            // itself, the depth would grow with every connection.
            Depths.Enqueue(new System.Diagnostics.StackTrace().FrameCount);
            // Holds back just the first completion, for at most ten seconds, and signals
            // FirstAccept so the test knows that it has begun.
            if (!FirstAccept.IsSet)
            {
                FirstAccept.Set();
                Release.Wait(10000);
            }
            base.OnInnerAccept(ar);
        }

        public override bool OnAccept(Socket socket)
        {
            // A plain increment is enough, because OnAccept runs on the thread that calls Update,
            // which is also the one that reads Kept.
            Kept++;
            socket.Dispose();
            return true;
        }
    }

    [Fact]
    public void A_flood_of_pending_connections_is_accepted_in_a_loop_at_a_flat_stack_depth()
    {
        var listener = new DepthRecordingListener();
        Assert.True(listener.Create("127.0.0.1", 0));
        var port = listener.GetPort();
        var clients = new List<TcpClient>();
        try
        {
            clients.Add(Connected(port));
            Assert.True(listener.FirstAccept.Wait(5000));
            // While the first completion is held, the rest pile up in the backlog: each next accept completes at once.
            for (var i = 0; i < 10; i++) clients.Add(Connected(port));
            Thread.Sleep(100);
            listener.Release.Set();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (listener.Kept < clients.Count && DateTime.UtcNow < deadline)
            {
                listener.Update();
                Thread.Sleep(5);
            }
            Assert.Equal(clients.Count, listener.Kept);
            var depths = listener.Depths.ToArray();
            Assert.True(depths.Length >= clients.Count, "every connection came through the accept completion");
            // One held connection plus ten more make eleven completions. A spread of up to 4
            // frames allows for different entry paths, while nesting would add frames at each
            // step.
            Assert.True(depths.Max() - depths.Min() <= 4, $"stack depths {string.Join(",", depths)}");
        }
        finally
        {
            listener.Close();
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>
    /// Re-creates itself while the old listening socket's accept is still pending: the old socket is only
    /// set aside, and it is closed (failing its accept) just when the new listener's first accept, completing
    /// at once because a connection landed between listen and accept, is under way.
    /// </summary>
    private sealed class ReCreatingListener : TcpListenner
    {
        /// <summary>
        /// The replaced listening socket until it is closed. Both the accept callback and ReCreate
        /// may close it, so it is taken with an atomic exchange and closed once.
        /// </summary>
        private Socket? _old;
        /// <summary>
        /// Is 1 from just before Create until the first synchronous completion takes it, so at most
        /// one completion per round counts as a meeting.
        /// </summary>
        private int _fresh;
        public int Meetings;

        public bool ReCreate(int port)
        {
            _old = m_FD;
            var next = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Address reuse is set because the old socket still holds the same port when the new
            // listener starts.
            next.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            m_FD = next;
            // Armed before Create, since the first accept can complete inside that call.
            _fresh = 1;
            var created = Create("127.0.0.1", port);
            // Closes the old socket when no synchronous completion did so; otherwise the field is
            // already null and nothing happens.
            CloseOld();
            return created;
        }

        public void MakeFirst(int port)
        {
            var first = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            first.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            m_FD = first;
            Assert.True(Create("127.0.0.1", port));
        }

        private void CloseOld() => Interlocked.Exchange(ref _old, null)?.Close();

        protected override void OnInnerAccept(IAsyncResult ar)
        {
            if (ar.CompletedSynchronously && Interlocked.Exchange(ref _fresh, 0) == 1 && _old is not null)
            {
                Interlocked.Increment(ref Meetings);
                CloseOld();
                // Keeps the new listener's completion in progress while the old socket's failing
                // accept runs on another thread, which is where a lock conflict would show.
                Thread.Sleep(50);
            }
            base.OnInnerAccept(ar);
        }

        public override bool OnAccept(Socket socket)
        {
            socket.Dispose();
            return true;
        }
    }

    [Fact]
    public void Creating_again_while_the_old_listeners_accept_fails_never_deadlocks()
    {
        var listener = new ReCreatingListener();
        var port = FreePort();
        listener.MakeFirst(port);
        var finished = false;
        var round = 0;
        using var stop = new CancellationTokenSource();
        // Each flood thread lands at most one connection per round (refused attempts cost nothing), so the
        // test does not use up the machine's loopback ports.
        var flood = Enumerable.Range(0, 4).Select(_ => Task.Factory.StartNew(() =>
        {
            var landedIn = -1;
            while (!stop.IsCancellationRequested)
            {
                var now = Volatile.Read(ref round);
                // This thread has already connected in the current round, so it yields until the
                // round number changes.
                if (now == landedIn) { Thread.Yield(); continue; }
                try
                {
                    // A bounded connect: a SYN left waiting on a full backlog must not land on a later test's listener.
                    using var c = new TcpClient();
                    using var limit = new CancellationTokenSource(250);
                    c.ConnectAsync(IPAddress.Loopback, port, limit.Token).AsTask().GetAwaiter().GetResult();
                    landedIn = now;
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException) { }
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        try
        {
            // The rounds run on their own thread so that a deadlock shows as a timed-out wait
            // instead of hanging the test. They stop after 20 meetings or five seconds, well
            // inside the 20-second wait.
            var rounds = Task.Factory.StartNew(() =>
            {
                var until = DateTime.UtcNow.AddSeconds(5);
                while (DateTime.UtcNow < until && Volatile.Read(ref listener.Meetings) < 20)
                {
                    Interlocked.Increment(ref round);
                    listener.ReCreate(port);
                    listener.Update();
                }
            }, TaskCreationOptions.LongRunning);
            finished = rounds.Wait(TimeSpan.FromSeconds(20));
            Assert.True(finished, "create and the old listener's failing accept deadlocked");
            // Without a single meeting the race was never exercised, so a pass would prove
            // nothing.
            Assert.True(listener.Meetings > 0, "no connection landed between listen and accept");
        }
        finally
        {
            stop.Cancel();
            Assert.True(Task.WaitAll(flood, TimeSpan.FromSeconds(10)));
            // Close is skipped if the rounds did not finish, because it could block on the same
            // deadlock.
            if (finished) listener.Close();
        }
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose a port, and disposing the probe releases it
        // for the listener to bind.
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static TcpClient Connected(int port)
    {
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        return client;
    }
}
