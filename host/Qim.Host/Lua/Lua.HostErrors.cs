using System.Runtime.InteropServices;

namespace Qim;

public static partial class Lua
{
    // Lua code cannot make a light userdata, so no script can forge the marker.
    private static readonly IntPtr s_errorMarker = Marshal.AllocHGlobal(1);

    // Host functions wrapped for guarded pushes; native code keeps only the pointer.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<LuaHostFunction, LuaHostFunction> s_guarded = new();

    private const string GuardFactoryKey = "qim.guarded-host-function";

    // The wrapper raises on the host function's behalf: the error leaves from Lua code, so no jump
    // crosses the managed frames of the host function.
    private const string GuardFactorySource = """
        local f, marker = ...
        local error = error
        local function pass(first, ...)
          if first == marker then error((...), 0) end
          return first, ...
        end
        return function(...) return pass(f(...)) end
        """;

    /// <summary>
    /// Pushes <paramref name="function"/> as <see cref="PushHostFunction"/> does, inside a small Lua wrapper,
    /// so that the host function can raise a Lua error safely: it returns <see cref="RaiseError(IntPtr, string)"/>,
    /// and the wrapper raises the error once the host function has returned. An exception thrown by the host
    /// function is raised the same way, with the exception's message.
    /// </summary>
    public static void PushGuardedHostFunction(IntPtr L, LuaHostFunction function, int upvalueCount = 0)
    {
        ArgumentNullException.ThrowIfNull(function);
        var guarded = s_guarded.GetOrAdd(function, static f => state =>
        {
            try
            {
                return f(state);
            }
            catch (Exception e)
            {
                return RaiseError(state, e.Message);
            }
        });
        PushHostFunction(L, guarded, upvalueCount);
        if (lua_getfield(L, LUA_REGISTRYINDEX, GuardFactoryKey) != LUA_TFUNCTION)
        {
            lua_settop(L, -2);
            if (luaL_loadstring(L, GuardFactorySource) != LUA_OK)
                throw new InvalidOperationException("The host-function wrapper does not compile: " + ToText(L, -1));
            lua_pushvalue(L, -1);
            lua_setfield(L, LUA_REGISTRYINDEX, GuardFactoryKey);
        }
        lua_rotate(L, -2, 1);
        lua_pushlightuserdata(L, s_errorMarker);
        if (lua_pcallk(L, 2, 1, 0, IntPtr.Zero, IntPtr.Zero) != LUA_OK)
            throw new InvalidOperationException("The host-function wrapper failed: " + ToText(L, -1));
    }

    /// <summary>
    /// Raises <paramref name="message"/> as a Lua error from a host function pushed with
    /// <see cref="PushGuardedHostFunction"/>: <c>return Lua.RaiseError(L, "...");</c>. The error goes up
    /// to the nearest protected call after the host function has returned.
    /// </summary>
    public static int RaiseError(IntPtr L, string message)
    {
        lua_pushstring(L, message);
        return RaiseError(L);
    }

    /// <summary>Raises the value on top of the stack as a Lua error, as <see cref="RaiseError(IntPtr, string)"/> does.</summary>
    public static int RaiseError(IntPtr L)
    {
        lua_pushlightuserdata(L, s_errorMarker);
        lua_rotate(L, -2, 1);
        return 2;
    }
}
