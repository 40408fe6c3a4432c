namespace Qim;

/// <summary>One Lua environment, implemented by the game code.</summary>
public interface IQimLuaEngine
{
    void StartEngine();

    void StopEngine();

    /// <summary>Runs <paramref name="chunk"/>, named <paramref name="chunkName"/> in error messages, and returns its results.</summary>
    object[] DoString(string chunk, string chunkName);

    object[] DoFile(string filename);

    /// <summary>The function at a dotted path of globals and fields.</summary>
    IQimLuaFunction GetFunction(string path);

    IQimLuaTable GetLuaTable(string path);

    void AddLoader(QimLuaLoader loader);

    void RemoveLoader(QimLuaLoader loader);
}
