namespace Qim.Engine.Loading;

/// <summary>Result of registering a metadata image; 0 is success, every other value names what was wrong.</summary>
public enum MetadataRegistrationCode
{
    Ok = 0,

    /// <summary>No bytes were given.</summary>
    EmptyImage = 1,

    /// <summary>The bytes are not a readable ECMA-335 image (no PE header, no metadata, or damaged tables).</summary>
    InvalidImage = 2,

    /// <summary>A valid image without an assembly manifest (a module only).</summary>
    NotAnAssembly = 3,

    /// <summary>No assembly of that name runs in this process, nor can the app load one.</summary>
    AssemblyNotInProcess = 4,

    /// <summary>The image is another build than the running assembly (identity or version does not fit the mode).</summary>
    ImageMismatch = 5,

    /// <summary>The match mode is not one of <see cref="MetadataMatchMode"/>.</summary>
    UnknownMode = 6,
}
