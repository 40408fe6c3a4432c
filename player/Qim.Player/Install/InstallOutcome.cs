namespace Qim.Player.Install;

/// <summary>What the built-in package install did at start-up.</summary>
public enum InstallOutcome
{
    /// <summary>The folder had no usable copy: the shipped package was copied in.</summary>
    Installed,

    /// <summary>The folder held another version: it was replaced by the shipped package.</summary>
    Replaced,

    /// <summary>The folder already holds the shipped version: nothing was touched.</summary>
    UpToDate,

    /// <summary>The player ships no built-in package: nothing was done.</summary>
    NothingShipped,

    /// <summary>The copy failed (disk full, no access): the folder is as it was, the road fetches what it lacks.</summary>
    Failed,
}
