/*
 * Exercises the Qim.Lua bindings against a live native interpreter. Each test gets its own state
 * L, created with the standard libraries open and closed in Dispose. Most tests load a chunk
 * through Run, which leaves the chunk's results on the stack, and then read them by negative index
 * from the top. Host functions go the other way: a delegate is pushed, stored as a global and
 * called from Lua code. Stack order matters throughout, since each push or pop shifts what an
 * index means.
 */
using System.Runtime.InteropServices;
using System.Text;
using static Qim.Lua;

namespace Qim.Tests.Lua;

/// <summary>The written-out members against a real Lua 5.4 state from the native library.</summary>
public sealed class LuaStateTests : IDisposable
{
    private readonly IntPtr L;

    public LuaStateTests()
    {
        L = luaL_newstate();
        Assert.NotEqual(IntPtr.Zero, L);
        luaL_openlibs(L);
    }

    public void Dispose() => lua_close(L);

    /// <summary>
    /// Compiles and calls the chunk with no arguments. LUA_MULTRET keeps however many values it
    /// returns, so the last one is at -1 and the one before it at -2. A failed load or call fails
    /// the test.
    /// </summary>
    private void Run(string chunk)
    {
        Assert.Equal(LUA_OK, luaL_loadstring(L, chunk));
        var status = lua_pcallk(L, 0, LUA_MULTRET, 0, IntPtr.Zero, IntPtr.Zero);
        // The error text is read only on failure: reading a result as text would convert it in place.
        if (status != LUA_OK) Assert.Fail(ToText(L, -1));
    }

    [Fact]
    public void The_library_is_lua_5_4_and_exports_every_bound_entry_point()
    {
        Assert.Equal(504.0, lua_version(L));
        var library = NativeLibrary.Load(LUADLL, typeof(Qim.Lua).Assembly, null);
        var names = EntryPointNames.ToArray();
        Assert.True(names.Length > 120);
        // Looks up each bound name in the loaded library, so a misspelt or missing entry point
        // shows here by name and not later at its first call.
        Assert.All(names, name => Assert.True(NativeLibrary.TryGetExport(library, name, out _), name + " is not exported"));
    }

    [Fact]
    public void A_standard_library_is_opened_through_requiref()
    {
        var state = luaL_newstate();
        try
        {
            LuaHostFunction openString = luaopen_string;
            var pointer = Marshal.GetFunctionPointerForDelegate(openString);
            luaL_requiref(state, "string", pointer, 1);
            // The native side holds just a raw pointer, which the collector does not see, so the
            // delegate must stay reachable until the call that uses it has returned.
            GC.KeepAlive(openString);
            // luaL_requiref leaves a copy of the module on the stack; clearing it makes the
            // chunk's result the single value there.
            lua_settop(state, 0);
            Assert.Equal(LUA_OK, luaL_loadstring(state, "return string.upper('abc')"));
            Assert.Equal(LUA_OK, lua_pcallk(state, 0, 1, 0, IntPtr.Zero, IntPtr.Zero));
            Assert.Equal("ABC", ToText(state, -1));
        }
        finally
        {
            lua_close(state);
        }
    }

    /// <summary>
    /// Each row gives a chunk, its expected text and its expected bytes. Numbers have text but null
    /// bytes, while nil, tables and booleans have neither; an empty string gives empty results, not
    /// null. The Lua escapes are decimal bytes: \195\169 is the UTF-8 form of é. The 'a\0b' row
    /// shows that length, not a terminator, ends a string.
    /// </summary>
    public static TheoryData<string, string?, byte[]?> Values => new()
    {
        { "return 'plain'", "plain", "plain"u8.ToArray() },
        { "return 'h\\195\\169 \\228\\184\\173'", "hé 中", Encoding.UTF8.GetBytes("hé 中") },
        { "return 'a\\0b'", "a\0b", [(byte)'a', 0, (byte)'b'] },
        { "return ''", "", [] },
        { "return 42", "42", null },
        { "return 1.5", "1.5", null },
        { "return nil", null, null },
        { "return {}", null, null },
        { "return true", null, null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_read_as_text_and_as_bytes(string chunk, string? text, byte[]? bytes)
    {
        Run(chunk);
        // Bytes first: reading a number as text converts it in place, as the library does.
        Assert.Equal(bytes, ToBytes(L, -1));
        Assert.Equal(text, ToText(L, -1));
    }

    [Fact]
    public void Strings_longer_than_the_short_string_limit_are_read_whole()
    {
        Run("return string.rep('xy', 5000)");
        Assert.Equal(10000, ToBytes(L, -1)!.Length);
        Assert.Equal(string.Concat(Enumerable.Repeat("xy", 5000)), ToText(L, -1));
    }

    [Fact]
    public void A_pushed_host_function_is_callable_from_lua_with_its_up_values()
    {
        LuaHostFunction add = state =>
        {
            // In Lua 5.4 the pseudo-index of up-value n is the registry index, -1001000, minus n,
            // so this reads the first up-value, the 100 pushed before the function.
            var offset = lua_tointegerx(state, -1001000 - 1, out _);
            var a = lua_tointegerx(state, 1, out _);
            var b = lua_tointegerx(state, 2, out _);
            lua_pushinteger(state, a + b + offset);
            return 1;
        };
        lua_pushinteger(L, 100);
        PushHostFunction(L, add, 1);
        lua_setglobal(L, "add");
        // In optimised code the local delegate may already be collectable here, so the calls below
        // work only if pushing the function keeps it alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Run("return add(2, 3), add(10, 20)");
        // The last result is on top: 10 + 20 + 100 = 130, with 2 + 3 + 100 = 105 below it.
        Assert.Equal(130, lua_tointegerx(L, -1, out var isNumber));
        Assert.Equal(1, isNumber);
        Assert.Equal(105, lua_tointegerx(L, -2, out _));
    }

    /// <summary>
    /// Covers both ways a host function can fail, by RaiseError and by a thrown .NET exception. The
    /// middle row leaves values on the stack first, which must not be mistaken for the error.
    /// </summary>
    public static TheoryData<string, LuaHostFunction, string> RaisingHostFunctions => new()
    {
        { "raise", state => RaiseError(state, "host says no"), "host says no" },
        { "raise after pushing results", state =>
            {
                lua_pushinteger(state, 1);
                lua_pushinteger(state, 2);
                return RaiseError(state, "host says no");
            }, "host says no" },
        { "throw", _ => throw new InvalidOperationException("host threw"), "host threw" },
    };

    [Theory]
    [MemberData(nameof(RaisingHostFunctions))]
    public void A_guarded_host_function_raises_a_lua_error_caught_by_a_protected_call(string _, LuaHostFunction fail, string message)
    {
        PushGuardedHostFunction(L, fail);
        lua_setglobal(L, "fail");
        // The chunk fails twice: pcall catches the first error inside Lua and compares it with the
        // message passed as the chunk's argument, then the bare fail() lets the second one escape
        // to lua_pcallk.
        Assert.Equal(LUA_OK, luaL_loadstring(L, "local ok, e = pcall(fail, 1) assert(not ok and e == ...) fail()"));
        lua_pushstring(L, message);
        Assert.NotEqual(LUA_OK, lua_pcallk(L, 1, 0, 0, IntPtr.Zero, IntPtr.Zero));
        Assert.Equal(message, ToText(L, -1));
    }

    [Fact]
    public void A_guarded_host_function_passes_its_results_and_up_values_through()
    {
        LuaHostFunction echo = state =>
        {
            var count = lua_gettop(state);
            lua_pushvalue(state, -1001000 - 1);
            // Rotating by one moves the up-value from the top to the bottom, ahead of the
            // arguments. For echo(nil, 2, 'x') the count is 3 and the four results are 'up', nil,
            // 2, 'x'; with no arguments the up-value alone is returned.
            lua_rotate(state, 1, 1);
            return count + 1;
        };
        lua_pushstring(L, "up");
        PushGuardedHostFunction(L, echo, 1);
        lua_setglobal(L, "echo");
        Run("local a, b, c, d = echo(nil, 2, 'x') assert(a == 'up' and b == nil and c == 2 and d == 'x' and select('#', echo()) == 1)");
    }

    [Fact]
    public void An_optional_text_left_out_gives_the_default_and_it_stays_readable()
    {
        // The stack is empty, so argument 1 is absent and the default is returned. Its pointer
        // must outlive the call, which the pushes and the collection below put to the test.
        var pointer = luaL_optlstring(L, 1, "default text!", out var length);
        // Other calls reuse whatever scratch memory the default went through on its way in.
        for (var i = 0; i < 4; i++) lua_pushstring(L, new string((char)('a' + i), 40));
        lua_settop(L, 0);
        GC.Collect();
        Assert.Equal(13u, length);
        Assert.Equal("default text!", Marshal.PtrToStringUTF8(pointer, (int)length));

        lua_pushstring(L, "given");
        pointer = luaL_optlstring(L, 1, "default text!", out length);
        Assert.Equal("given", Marshal.PtrToStringUTF8(pointer, (int)length));
        // Argument 2 is absent and there is no default either, so the result is a null pointer
        // with length 0.
        Assert.Equal(IntPtr.Zero, luaL_optlstring(L, 2, null, out length));
        Assert.Equal(0u, length);
    }

    [Fact]
    public void Tables_references_and_stack_entry_points_work_together()
    {
        lua_createtable(L, 0, 2);
        lua_pushstring(L, "v");
        lua_setfield(L, -2, "k");
        // luaL_ref pops the table and stores it in the registry under an integer key, hence the
        // empty stack on the next line; the key stays valid until luaL_unref.
        var reference = luaL_ref(L, LUA_REGISTRYINDEX);
        Assert.Equal(0, lua_gettop(L));
        Assert.Equal(LUA_TTABLE, lua_rawgeti(L, LUA_REGISTRYINDEX, reference));
        Assert.Equal(LUA_TSTRING, lua_getfield(L, -1, "k"));
        Assert.Equal("v", ToText(L, -1));
        Assert.Equal("table", Marshal.PtrToStringUTF8(lua_typename(L, LUA_TTABLE)));
        luaL_unref(L, LUA_REGISTRYINDEX, reference);
        lua_settop(L, 0);
    }
}
