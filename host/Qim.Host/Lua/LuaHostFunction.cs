using System.Runtime.InteropServices;

namespace Qim;

/// <summary>A host function Lua can call: gets the state, returns how many results it pushed.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate int LuaHostFunction(IntPtr luaState);
