using System.Net;
using System.Net.Sockets;
using Qim.Engine.Logging;

namespace Qim;

/// <summary>
/// Base of the game code's TCP servers: listens on an IPv4 address, accepts on background threads,
/// queues the connections and hands them to <see cref="OnAccept"/> on the thread that calls
/// <see cref="Update"/>. The queue's lock is the only lock: the listening socket field is read and swapped
/// atomically, and an accept that fails closes only the listener it belonged to, never a newer one.
/// </summary>
public class TcpListenner
{
    protected Socket? m_FD;
    private readonly Queue<Socket> m_Clients;
    private readonly object m_ClientQueueLockObject;

    // An accept that completes at once is run by the loop of the accept chain already on this thread,
    // not by a nested call, so a flood of pending connections cannot deepen the stack.
    [ThreadStatic] private static bool t_InAcceptLoop;
    [ThreadStatic] private static TcpListenner? t_NextOwner;
    [ThreadStatic] private static IAsyncResult? t_NextAccept;

    public TcpListenner()
    {
        m_Clients = new Queue<Socket>();
        m_ClientQueueLockObject = new object();
    }

    /// <summary>Starts listening on the literal address <paramref name="host"/>; port 0 lets the system choose.</summary>
    public bool Create(string host, int port)
    {
        try
        {
            var listener = Volatile.Read(ref m_FD);
            if (listener is null)
            {
                var made = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                listener = Interlocked.CompareExchange(ref m_FD, made, null) ?? made;
                if (!ReferenceEquals(listener, made)) made.Dispose();
            }
            listener.Bind(new IPEndPoint(IPAddress.Parse(host), port));
            listener.Listen(10);
            BeginFirstAccept(listener);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>The port actually bound, or -1 without a bound listening socket.</summary>
    public int GetPort()
    {
        try
        {
            return Volatile.Read(ref m_FD)?.LocalEndPoint is IPEndPoint endPoint ? endPoint.Port : -1;
        }
        catch (ObjectDisposedException)
        {
            return -1;
        }
    }

    /// <summary>Stops listening and closes the connections not yet handed over; those already handed over are the subclass's.</summary>
    public bool Close() => CloseListener(null);

    /// <summary>Completes one accept on a background thread and begins the next one.</summary>
    protected virtual void OnInnerAccept(IAsyncResult ar)
    {
        var listener = (Socket)ar.AsyncState!;
        try
        {
            var client = listener.EndAccept(ar);
            lock (m_ClientQueueLockObject)
            {
                // Close swaps the field under this lock, so a connection that arrives after it is not kept.
                if (ReferenceEquals(Volatile.Read(ref m_FD), listener)) m_Clients.Enqueue(client);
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

    /// <summary>Closes the listener when it is <paramref name="only"/> (or any listener when null).</summary>
    private bool CloseListener(Socket? only)
    {
        lock (m_ClientQueueLockObject)
        {
            var listener = only is null
                ? Interlocked.Exchange(ref m_FD, null)
                : Interlocked.CompareExchange(ref m_FD, null, only) == only ? only : null;
            if (listener is null) return true;
            try
            {
                while (m_Clients.Count > 0) m_Clients.Dequeue().Close();
                listener.Close();
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    /// <summary>Begins the next accept of the chain, on a background thread of the socket layer.</summary>
    private void BeginAccept(Socket listener)
    {
        var ar = listener.BeginAccept(OnAcceptCompleted, listener);
        if (!ar.CompletedSynchronously) return;
        if (t_InAcceptLoop)
        {
            t_NextOwner = this;
            t_NextAccept = ar;
        }
        else
        {
            RunAcceptLoop(ar);
        }
    }

    /// <summary>Create's first accept: one that completes at once is run on a pool thread, not the owner's.</summary>
    private void BeginFirstAccept(Socket listener)
    {
        var ar = listener.BeginAccept(OnAcceptCompleted, listener);
        if (ar.CompletedSynchronously) ThreadPool.UnsafeQueueUserWorkItem(_ => RunAcceptLoop(ar), null);
    }

    private void RunAcceptLoop(IAsyncResult ar)
    {
        t_InAcceptLoop = true;
        try
        {
            TcpListenner? owner = this;
            IAsyncResult? next = ar;
            while (owner is not null && next is not null)
            {
                t_NextOwner = null;
                t_NextAccept = null;
                owner.OnInnerAccept(next);
                owner = t_NextOwner;
                next = t_NextAccept;
            }
        }
        finally
        {
            t_InAcceptLoop = false;
            t_NextOwner = null;
            t_NextAccept = null;
        }
    }

    private void OnAcceptCompleted(IAsyncResult ar)
    {
        // A completion at once is run by the loop of the thread that began it.
        if (!ar.CompletedSynchronously) OnInnerAccept(ar);
    }

    private void OnInnerError(Socket failed, string error)
    {
        _ = error;
        try
        {
            CloseListener(failed);
        }
        catch (Exception)
        {
            // Nothing may escape onto the socket layer's thread.
        }
    }
}
