using System.Net;
using System.Net.Sockets;
using Qim.Engine.Logging;

namespace Qim;

/// <summary>
/// Base of the game code's TCP servers: listens on an IPv4 address, accepts on background threads,
/// queues the connections and hands them to <see cref="OnAccept"/> on the thread that calls
/// <see cref="Update"/>. The listening socket is shared under its own lock, always taken after the queue's,
/// and an accept that fails closes only the listener it belonged to, never a newer one.
/// </summary>
public class TcpListenner
{
    protected Socket? m_FD;
    private readonly Queue<Socket> m_Clients;
    private readonly object m_ClientQueueLockObject;
    private readonly object m_SocketLock = new();

    public TcpListenner()
    {
        m_Clients = new Queue<Socket>();
        m_ClientQueueLockObject = new object();
    }

    /// <summary>Starts listening on the literal address <paramref name="host"/>; port 0 lets the system choose.</summary>
    public bool Create(string host, int port)
    {
        lock (m_SocketLock)
        {
            try
            {
                m_FD ??= new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                m_FD.Bind(new IPEndPoint(IPAddress.Parse(host), port));
                m_FD.Listen(10);
                BeginAccept(m_FD);
                return true;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return false;
            }
        }
    }

    /// <summary>The port actually bound, or -1 without a bound listening socket.</summary>
    public int GetPort()
    {
        lock (m_SocketLock)
        {
            try
            {
                return m_FD?.LocalEndPoint is IPEndPoint endPoint ? endPoint.Port : -1;
            }
            catch (ObjectDisposedException)
            {
                return -1;
            }
        }
    }

    /// <summary>Stops listening and closes the connections not yet handed over; those already handed over are the subclass's.</summary>
    public bool Close()
    {
        lock (m_ClientQueueLockObject)
        lock (m_SocketLock)
        {
            var listener = m_FD;
            if (listener is null) return true;
            try
            {
                while (m_Clients.Count > 0) m_Clients.Dequeue().Close();
                m_FD = null;
                listener.Close();
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    /// <summary>Completes one accept on a background thread and begins the next one.</summary>
    protected virtual void OnInnerAccept(IAsyncResult ar)
    {
        var listener = (Socket)ar.AsyncState!;
        try
        {
            var client = listener.EndAccept(ar);
            lock (m_ClientQueueLockObject)
            {
                // Close may have emptied the queue meanwhile; a connection that arrives after it is not kept.
                if (ReferenceEquals(m_FD, listener)) m_Clients.Enqueue(client);
                else client.Close();
            }
            BeginAccept(listener);
        }
        catch (Exception e)
        {
            OnInnerError(listener, e.Message);
        }
    }

    /// <summary>The subclass's hook for a new connection: true keeps the socket; false has it closed.</summary>
    public virtual bool OnAccept(Socket socket) => false;

    /// <summary>Hands the queued connections over, oldest first, holding the queue lock throughout.</summary>
    public virtual void Update()
    {
        lock (m_ClientQueueLockObject)
        {
            while (m_Clients.Count > 0)
            {
                var socket = m_Clients.Dequeue();
                try
                {
                    if (!OnAccept(socket)) socket.Close();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    private void BeginAccept(Socket listener) => listener.BeginAccept(OnInnerAccept, listener);

    private void OnInnerError(Socket failed, string error)
    {
        _ = error;
        try
        {
            lock (m_ClientQueueLockObject)
            lock (m_SocketLock)
            {
                if (ReferenceEquals(m_FD, failed)) Close();
            }
        }
        catch (Exception)
        {
            // Nothing may escape onto the socket layer's thread.
        }
    }
}
