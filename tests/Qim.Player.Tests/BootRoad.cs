using Qim.Engine.Assets;
using Qim.Testing.Servers;

namespace Qim.Player.Tests;

/// <summary>
/// Aims the boot scene's start-up road at a version server that never answers (so the road stays at its version
/// check while a test looks at the boot screen) and puts the road's process-wide state back after.
/// </summary>
internal sealed class BootRoad : IDisposable
{
    private readonly string _address = StartupBuild.VersionServerAddress;
    private readonly string _host = StartupBuild.ContentHostName;
    private readonly SilentServer _server = new();

    public BootRoad()
    {
        StartupBuild.VersionServerAddress = _server.VersionServerAddress;
        StartupBuild.ContentHostName = "127.0.0.1:" + FreePort.Next();
        Reset();
    }

    private static void Reset()
    {
        VersionControl.Reset();
        AssetHotUpdate.Reset();
        AssetDownloadFile.Reset();
        AssetSystem.Shutdown();
    }

    public void Dispose()
    {
        StartupBuild.VersionServerAddress = _address;
        StartupBuild.ContentHostName = _host;
        Reset();
        _server.Dispose();
    }
}
