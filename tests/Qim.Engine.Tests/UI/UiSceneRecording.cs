using Qim.Engine.Scenes;

namespace Qim.Engine.Tests.UI;

internal static class UiSceneRecording
{
    /// <summary>A box that writes the pointer events it gets into <see cref="UiScene.Log"/>, drags too when asked.</summary>
    public static Node Recorded(this UiScene scene, string name, float x, float y, float w, float h, Node? parent = null, bool drags = false)
    {
        var node = scene.Box(name, x, y, w, h, parent);
        (drags ? node.AddComponent<DragRecorder>() : node.AddComponent<PointerRecorder>()).Into = scene.Log;
        return node;
    }
}
