using System.Reflection;
using System.Reflection.Emit;

namespace Qim.Engine.Tests.Loading;

/// <summary>Small real assemblies written in the test: one public type with a default constructor, saved to bytes.</summary>
internal static class EmittedAssembly
{
    /// <summary>An assembly <paramref name="name"/> with public class <paramref name="typeName"/> deriving from <paramref name="baseType"/>.</summary>
    public static byte[] Build(string name, string typeName, Type baseType, Version? version = null)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name) { Version = version ?? new Version(1, 0, 0, 0) }, typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class, baseType);
        var ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
