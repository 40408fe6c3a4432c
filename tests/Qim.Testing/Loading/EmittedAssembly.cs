using System.Reflection;
using System.Reflection.Emit;

namespace Qim.Testing.Loading;

/// <summary>Small real assemblies written in the test: one public type with a default constructor, saved to bytes.</summary>
public static class EmittedAssembly
{
    /// <summary>An assembly <paramref name="name"/> with public class <paramref name="typeName"/> deriving from <paramref name="baseType"/>.</summary>
    public static byte[] Build(string name, string typeName, Type baseType, Version? version = null) =>
        Save(Define(name, typeName, baseType, null, version, out _, out _));

    /// <summary>
    /// Two assemblies, the second's type deriving from the first's, so the second references the first by name
    /// (as game code does), without loading either.
    /// </summary>
    public static (byte[] First, byte[] Second) BuildPair(string firstName, string firstType, Type baseType, string secondName, string secondType)
    {
        var first = Define(firstName, firstType, baseType, null, null, out var parent, out var parentCtor);
        var second = Define(secondName, secondType, parent, parentCtor, null, out _, out _);
        return (Save(first), Save(second));
    }

    private static byte[] Save(PersistedAssemblyBuilder builder)
    {
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    private static PersistedAssemblyBuilder Define(string name, string typeName, Type baseType, ConstructorInfo? baseCtor, Version? version, out Type made, out ConstructorInfo madeCtor)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name) { Version = version ?? new Version(1, 0, 0, 0) }, typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class, baseType);
        var ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, Type.EmptyTypes);
        var il = ctor.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, baseCtor ?? baseType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!);
        il.Emit(OpCodes.Ret);
        made = type.CreateType();
        madeCtor = ctor;
        return builder;
    }
}
