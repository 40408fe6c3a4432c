using Qim.Engine.Logging;
using Qim.Engine.Storage;
using Qim.Testing;

namespace Qim.Tests.Bridge;

/// <summary>
/// A test world with the facade reset: on the Android side with a registered <see cref="RecordingHostBridge"/>,
/// or on the null side. Restores the process-wide state at the end.
/// </summary>
public sealed class BridgeFixture : IDisposable
{
    public BridgeFixture(bool android = true, bool registerHost = true)
    {
        World = new TestWorld();
        ImUnreadCallback.ResetForTests();
        RecordingHostBridge.Unregister();
        if (registerHost) Host = RecordingHostBridge.Register();
        AppEnvironment.Platform = android ? RuntimePlatform.Android : RuntimePlatform.Desktop;
        QimNative.ResetForTests(null);
    }

    public TestWorld World { get; }

    public RecordingHostBridge Host { get; } = new();

    public string[] Errors => World.Messages(LogType.Error).ToArray();

    public string[] Infos => World.Messages(LogType.Info).ToArray();

    public void Dispose()
    {
        RecordingHostBridge.Unregister();
        QimNative.ResetForTests(null);
        ImUnreadCallback.ResetForTests();
        World.Dispose();
    }
}
