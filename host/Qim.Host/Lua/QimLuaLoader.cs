namespace Qim;

/// <summary>Finds a script: may rewrite <paramref name="filepath"/>; null when this loader does not have it.</summary>
public delegate byte[]? QimLuaLoader(ref string filepath);
