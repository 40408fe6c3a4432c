using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.Scenes;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Journal = [];

    /// <summary>Tag given to the next recorder made, so even its first callback is tagged.</summary>
    public static string NextTag = "";

    public string Tag = NextTag;

    public static Recorder AddTo(Node node, string tag)
    {
        NextTag = tag;
        return node.AddComponent<Recorder>();
    }

    private void Note(string what) => Journal.Add($"{Tag}:{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnFirstFrame() => Note("first");

    protected internal override void OnFrame() => Note("frame");

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");
}
