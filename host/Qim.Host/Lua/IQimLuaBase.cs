namespace Qim;

/// <summary>Common base of the handles on Lua values that the game code's scripting engine hands out.</summary>
public interface IQimLuaBase
{
}
