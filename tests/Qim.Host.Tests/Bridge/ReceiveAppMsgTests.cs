/*
 * Checks that ReceiveAppMsg passes messages sent to its node on to the component on the object
 * named QimMainGame. The target is looked up per message, so it may appear late or be replaced.
 * The receiver itself must outlive a scene change, or later host messages would have nowhere to
 * arrive.
 */
using AOTRoot;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Tests.Bridge;

public sealed class ReceiveAppMsgTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Stands in for the game code's main object.</summary>
    public sealed class MainGame : Component
    {
        public List<string> Got { get; } = [];

        /// <summary>
        /// Reached through onPlatMsgCall. SendMessage finds handlers by name, so the spelling
        /// matters.
        /// </summary>
        public void ReceiveAppCallOrnis(string msg) => Got.Add("plat:" + msg);

        public void OnAppDownloadSuccess(string taskId) => Got.Add("ok:" + taskId);
    }

    [Fact]
    public void Host_messages_are_forwarded_unchanged_to_the_main_object_found_afresh()
    {
        var receiver = _world.Spawn("AppMsg").AddComponent<ReceiveAppMsg>();
        // No main object exists yet, so this message is dropped and not kept for later.
        receiver.Node.SendMessage("onAppDownloadSuccess", "early");
        var game = _world.Spawn("QimMainGame").AddComponent<MainGame>();
        receiver.Node.SendMessage("onPlatMsgCall", "{\"a\":1}");
        receiver.Node.SendMessage("onAppDownloadSuccess", "");
        // MainGame has no handler for this one, and that must pass without a log line.
        receiver.Node.SendMessage("onAppDownloadFail", "no handler");
        Assert.Equal(["plat:{\"a\":1}", "ok:"], game.Got);
        Assert.Empty(_world.Logs);

        game.Node.Destroy();
        // The step gives the destroy a frame to take effect before a second object takes the same
        // name.
        _world.Step();
        var second = _world.Spawn("QimMainGame").AddComponent<MainGame>();
        receiver.Node.SendMessage("onAppDownloadSuccess", "t2");
        Assert.Equal(["ok:t2"], second.Got);
    }

    [Fact]
    public void The_receiver_survives_scene_loads()
    {
        var receiver = _world.Spawn("AppMsg").AddComponent<ReceiveAppMsg>();
        // An ordinary object serves as the control: its destruction proves that the load really
        // cleared the scene.
        var other = _world.Spawn("Other");
        _world.World.Scenes.LoadFromText("""{"objects":[{"name":"Next"}]}""", "Next", LoadMode.Single);
        _world.Step();
        Assert.True(other.IsDestroyed);
        Assert.False(receiver.Node.IsDestroyed);
    }
}
