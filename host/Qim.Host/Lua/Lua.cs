using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Qim;

/// <summary>
/// Entry points of the native Lua 5.4 library for the game code's scripting engine. Each stub binds to
/// the native function of the same name at its first call and keeps that binding; arguments and results
/// pass unchanged (states, functions and buffers as pointers, texts as zero-terminated UTF-8).
/// Three members have behaviour of their own: <see cref="ToText"/>, <see cref="ToBytes"/> and
/// <see cref="PushHostFunction"/>.
/// </summary>
public static partial class Lua
{
    /// <summary>The native library's name; the loader adds the platform's prefix and suffix (liblua54.so, lua54.dll).</summary>
    public const string LUADLL = "lua54";

    public const int LUA_OK = 0;
    public const int LUA_MULTRET = -1;
    public const int LUA_REGISTRYINDEX = -1001000;
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    // Native code keeps only the pointer, so every delegate pushed stays reachable for the process.
    private static readonly ConcurrentDictionary<LuaHostFunction, IntPtr> s_pushedFunctions = new();

    /// <summary>The value at <paramref name="index"/> as text (numbers are converted in place, as the library does); null when it is neither.</summary>
    public static unsafe string? ToText(IntPtr L, int index)
    {
        var text = lua_tolstring(L, index, out var length);
        return text == IntPtr.Zero ? null : Encoding.UTF8.GetString((byte*)text, checked((int)length));
    }

    /// <summary>A copy of the bytes of the string at <paramref name="index"/>; null for any other type, numbers included.</summary>
    public static byte[]? ToBytes(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TSTRING) return null;
        var data = lua_tolstring(L, index, out var length);
        var bytes = new byte[checked((int)length)];
        Marshal.Copy(data, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>Pushes <paramref name="function"/> as a closure over the top <paramref name="upvalueCount"/> values.</summary>
    public static void PushHostFunction(IntPtr L, LuaHostFunction function, int upvalueCount = 0)
    {
        ArgumentNullException.ThrowIfNull(function);
        var pointer = s_pushedFunctions.GetOrAdd(function, static f => Marshal.GetFunctionPointerForDelegate(f));
        lua_pushcclosure(L, pointer, upvalueCount);
    }

    /// <summary>The native names of every entry point bound here.</summary>
    internal static IEnumerable<string> EntryPointNames =>
        typeof(Lua).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(m => m.Name.StartsWith("lua", StringComparison.Ordinal)).Select(m => m.Name).Distinct();

    // State creation and closing, the standard libraries, the panic handler and garbage collection.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_newstate();
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newstate(IntPtr f, IntPtr ud);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_close(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newthread(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_closethread(IntPtr L, IntPtr from);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_resetthread(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double lua_version(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gc(IntPtr L, int what, int data);

    // Stack manipulation.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_absindex(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettop(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rotate(IntPtr L, int idx, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_copy(IntPtr L, int fromidx, int toidx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr L, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_xmove(IntPtr from, IntPtr to, int n);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_checkstack(IntPtr L, int sz, string? msg);

    // Type tests and conversions.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isnumber(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isstring(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_iscfunction(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isinteger(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isuserdata(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_typename(IntPtr L, int tp);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double lua_tonumberx(IntPtr L, int idx, out int isnum);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long lua_tointegerx(IntPtr L, int idx, out int isnum);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_toboolean(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_tolstring(IntPtr L, int idx, out nuint len);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial ulong lua_rawlen(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_tocfunction(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_touserdata(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_tothread(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_topointer(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial nuint lua_stringtonumber(IntPtr L, string? s);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_tolstring(IntPtr L, int idx, out nuint len);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long luaL_len(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_len(IntPtr L, int idx);

    // Comparison and arithmetic.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_arith(IntPtr L, int op);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawequal(IntPtr L, int idx1, int idx2);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_compare(IntPtr L, int idx1, int idx2, int op);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_concat(IntPtr L, int n);

    // Pushing values.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnil(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushinteger(IntPtr L, long n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_pushlstring(IntPtr L, byte[] s, nuint len);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_pushstring(IntPtr L, string? s);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pushthread(IntPtr L);

    // Reading from tables, globals and user data.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getglobal(IntPtr L, string? name);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gettable(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getfield(IntPtr L, int idx, string? k);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_geti(IntPtr L, int idx, long n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawget(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawgeti(IntPtr L, int idx, long n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_rawgetp(IntPtr L, int idx, IntPtr p);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newuserdatauv(IntPtr L, nuint sz, int nuvalue);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getmetatable(IntPtr L, int objindex);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getiuservalue(IntPtr L, int idx, int n);

    // Writing to tables and globals.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setglobal(IntPtr L, string? name);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settable(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setfield(IntPtr L, int idx, string? k);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_seti(IntPtr L, int idx, long n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr L, int idx, long n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawsetp(IntPtr L, int idx, IntPtr p);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr L, int objindex);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setiuservalue(IntPtr L, int idx, int n);

    // Metatables.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_newmetatable(IntPtr L, string? tname);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_setmetatable(IntPtr L, string? tname);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_getmetafield(IntPtr L, int obj, string? e);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_callmeta(IntPtr L, int obj, string? e);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_testudata(IntPtr L, int ud, string? tname);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_checkudata(IntPtr L, int ud, string? tname);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_getsubtable(IntPtr L, int idx, string? fname);

    // References in the registry.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr L, int t, int r);

    // Calls, protected calls with error handlers, loading and errors.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_callk(IntPtr L, int nargs, int nresults, IntPtr ctx, IntPtr k);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_load(IntPtr L, IntPtr reader, IntPtr dt, string? chunkname, string? mode);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_dump(IntPtr L, IntPtr writer, IntPtr data, int strip);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr L, byte[] buff, nuint sz, string? name, string? mode);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadstring(IntPtr L, string? s);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadfilex(IntPtr L, string? filename, string? mode);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_traceback(IntPtr L, IntPtr L1, string? msg, int level);
    /// <summary>Raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_error(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_where(IntPtr L, int lvl);
    /// <summary>Raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_argerror(IntPtr L, int arg, string? extramsg);
    /// <summary>Raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_typeerror(IntPtr L, int arg, string? tname);

    // Threads and coroutines.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_yieldk(IntPtr L, int nresults, IntPtr ctx, IntPtr k);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_resume(IntPtr L, IntPtr from, int narg, out int nres);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_status(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_isyieldable(IntPtr L);

    // Iteration, to-be-closed slots, warnings, modules and argument checks.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_toclose(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_closeslot(IntPtr L, int idx);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_setwarnf(IntPtr L, IntPtr f, IntPtr ud);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_warning(IntPtr L, string? msg, int tocont);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_requiref(IntPtr L, string? modname, IntPtr openf, int glb);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long luaL_checkinteger(IntPtr L, int arg);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double luaL_checknumber(IntPtr L, int arg);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr luaL_checklstring(IntPtr L, int arg, out nuint len);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_checktype(IntPtr L, int arg, int t);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_checkany(IntPtr L, int arg);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial long luaL_optinteger(IntPtr L, int arg, long def);
    /// <summary>On a bad argument, raises a Lua error by a native jump: a host function must not call it (the jump would cross its managed frames); it returns <see cref="RaiseError(IntPtr, string)"/> from a guarded push instead.</summary>
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial double luaL_optnumber(IntPtr L, int arg, double def);
    /// <summary>
    /// The text at <paramref name="arg"/>, or <paramref name="def"/> when the argument is absent or nil. The
    /// native function hands the default's own pointer back, so the default goes in as a string the state
    /// keeps (a registry table holds it), never as a buffer freed when this call returns. A text of another
    /// type raises a Lua error by a native jump: a host function must not call it with such an argument.
    /// </summary>
    public static IntPtr luaL_optlstring(IntPtr L, int arg, string? def, out nuint len)
    {
        if (def is null || lua_type(L, arg) > LUA_TNIL) return luaL_optlstring_native(L, arg, IntPtr.Zero, out len);
        luaL_getsubtable(L, LUA_REGISTRYINDEX, KeptDefaultsKey);
        lua_pushstring(L, def);
        var kept = lua_tolstring(L, -1, out _);
        lua_pushvalue(L, -1);
        lua_rawset(L, -3);
        lua_settop(L, -2);
        return luaL_optlstring_native(L, arg, kept, out len);
    }

    private const string KeptDefaultsKey = "qim.optional-text-defaults";

    [LibraryImport(LUADLL, EntryPoint = "luaL_optlstring")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial IntPtr luaL_optlstring_native(IntPtr L, int arg, IntPtr def, out nuint len);

    // Up-values and the debug interface.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_getupvalue(IntPtr L, int funcindex, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_setupvalue(IntPtr L, int funcindex, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_upvalueid(IntPtr L, int fidx, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_upvaluejoin(IntPtr L, int fidx1, int n1, int fidx2, int n2);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getstack(IntPtr L, int level, IntPtr ar);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_getinfo(IntPtr L, string? what, IntPtr ar);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_getlocal(IntPtr L, IntPtr ar, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_setlocal(IntPtr L, IntPtr ar, int n);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_sethook(IntPtr L, IntPtr func, int mask, int count);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_gethook(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gethookmask(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_gethookcount(IntPtr L);

    // The standard libraries' openers, for luaL_requiref.
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_base(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_coroutine(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_debug(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_io(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_math(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_os(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_package(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_string(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_table(IntPtr L);
    [LibraryImport(LUADLL, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaopen_utf8(IntPtr L);
}
