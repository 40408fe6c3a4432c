/*
 * Listens on a free loopback port, since port 0 lets the system choose, and accepts connections in
 * a background loop that keeps the sockets open and unanswered. A client therefore connects and
 * then waits for a reply until Dispose closes its socket.
 */
using System.Net;
using System.Net.Sockets;

namespace Qim.Player.Tests;

/// <summary>A server on 127.0.0.1 that takes every connection and never answers: a version server that keeps the road waiting.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> _held = [];

    public SilentServer()
    {
        _listener.Start();
        _ = HoldAsync();
    }

    public string VersionServerAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api/game/request?cmd=LoadAppHotfix";

    private async Task HoldAsync()
    {
        try
        {
            while (true)
            {
                var socket = await _listener.AcceptSocketAsync();
                lock (_held) _held.Add(socket);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, and HoldAsync's filtered catch
        // turns that into the loop's normal end.
        _listener.Stop();
        lock (_held) foreach (var socket in _held) socket.Dispose();
    }
}
