using Microsoft.Extensions.Hosting;

namespace Qim.Tools.Serving;

/// <summary>
/// A host lifetime that leaves process signals alone: the server runs inside tests and inside the command line,
/// whose own Ctrl+C and SIGTERM handling decides when it stops.
/// </summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
