namespace Qim.Engine.Scenes;

/// <summary>How a scene load treats what is already there.</summary>
public enum LoadMode
{
    /// <summary>Every node not kept across loads is destroyed and the new scene becomes the active one.</summary>
    Single = 0,

    /// <summary>The new scene is added beside the loaded ones.</summary>
    Additive = 1,
}
