namespace Qim.Engine.Assets;

/// <summary>Where a package takes its content from. The numbers are stored by callers, so they stay fixed.</summary>
public enum PackagePlayMode
{
    /// <summary>Content simulated inside an editor; there is no editor here, so initialisation fails with a clear text.</summary>
    EditorSimulate = 0,

    /// <summary>Everything built in; nothing is fetched.</summary>
    Offline = 1,

    /// <summary>Built-in content plus files fetched from the content host and cached on the device.</summary>
    Host = 2,

    /// <summary>Content fetched from the content host, nothing built in unless the built-in query says so.</summary>
    Web = 3,
}
