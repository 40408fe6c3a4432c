namespace Qim;

/// <summary>A handle on a Lua function.</summary>
public interface IQimLuaFunction : IQimLuaBase
{
    /// <summary>Calls the function with one argument and discards its results.</summary>
    void Action<T>(T a);

    object[] Call(object[] args);
}
