namespace Qim;

/// <summary>Build constants of the content update.</summary>
public static class PatchSettings
{
    /// <summary>1 selects the debug content path; 2 and 3 the release path; 3 also uses the built-in asset folder.</summary>
    public static int STATIC_BUILD_LEVEL = 3;
}
