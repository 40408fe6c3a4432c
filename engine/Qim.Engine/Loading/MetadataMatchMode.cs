namespace Qim.Engine.Loading;

/// <summary>How closely a metadata image must match the assembly of the running process it is registered for.</summary>
public enum MetadataMatchMode
{
    /// <summary>The image is the very build the process runs: same module version id.</summary>
    Exact = 1,

    /// <summary>
    /// The image may be another build of the same assembly that carries at least what the process runs: same name
    /// and public key, and a version no older than the loaded one.
    /// </summary>
    Superset = 2,
}
