using Qim.Engine.Scenes;

namespace Qim.Application.UI;

/// <summary>A component that holds references to the UI elements of one screen.</summary>
public abstract class UIRefBase : Component, IDisposable
{
    /// <summary>Finds the screen's elements under <paramref name="trans"/>.</summary>
    public abstract void FindRefrence(NodeTransform trans);

    public abstract void Dispose();
}
