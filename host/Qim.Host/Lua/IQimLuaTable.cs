namespace Qim;

/// <summary>A handle on a Lua table.</summary>
public interface IQimLuaTable : IQimLuaBase
{
    /// <summary>The table viewed as an object of <paramref name="type"/>.</summary>
    object Cast(Type type);
}
