using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Qim.Engine.Logging;
using Qim.Testing;

namespace Qim.Tests.Sockets;

public sealed class TcpListennerTests : IDisposable
{
    private readonly TestWorld _world = new();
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
        var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        if (first is { } b) client.GetStream().Write([b]);
        _clients.Add(client);
        return client;
    }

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
        Thread.Sleep(100);
        listener.Update();
        client.ReceiveTimeout = 5000;
        Assert.Equal(0, client.GetStream().Read(new byte[1]));
        listener.Close();
    }

    [Fact]
    public void Many_clients_at_once_are_queued_and_handed_over_in_arrival_order_on_the_updating_thread()
    {
        var listener = new KeepingListener();
        listener.Create("127.0.0.1", 0);
        var port = listener.GetPort();
        for (var i = 0; i < 8; i++) Connect(port, (byte)i);
        Until(() => { listener.Update(); return listener.Kept.Count == 8; });
        var order = listener.Kept.Select(s => { var b = new byte[1]; s.ReceiveTimeout = 5000; s.Receive(b); return (int)b[0]; }).ToArray();
        Assert.Equal(Enumerable.Range(0, 8), order);

        // Forty more at once from parallel threads: none is lost.
        Parallel.For(0, 40, _ => { var c = new TcpClient(); c.Connect(IPAddress.Loopback, port); lock (_clients) _clients.Add(c); });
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
        for (var round = 0; round < 20; round++)
        {
            Assert.True(listener.Create("127.0.0.1", 0));
            Assert.True(listener.Close());
        }
        Assert.True(listener.Create("127.0.0.1", 0));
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
