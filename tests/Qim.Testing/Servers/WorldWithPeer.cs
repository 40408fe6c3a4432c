using Qim.Engine.Logging;

namespace Qim.Testing.Servers;

/// <summary>A headless test world with an <see cref="HttpPeer"/> beside it, both made and ended per test.</summary>
public abstract class WorldWithPeer : IAsyncLifetime
{
    protected TestWorld World { get; } = new();

    protected HttpPeer Peer { get; private set; } = null!;

    protected string[] Errors => World.Messages(LogType.Error).ToArray();

    public virtual async Task InitializeAsync() => Peer = await HttpPeer.StartAsync();

    public virtual async Task DisposeAsync()
    {
        await Peer.DisposeAsync();
        World.Dispose();
    }
}
