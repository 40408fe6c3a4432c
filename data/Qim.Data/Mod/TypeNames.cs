namespace Qim.Mod;

/// <summary>Finds a runtime type by its full name across every loaded assembly, game code loaded from bytes included.</summary>
internal static class TypeNames
{
    public static Type? Resolve(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        var type = Type.GetType(fullName, throwOnError: false);
        if (type is not null)
            return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null)
                return type;
        }
        return null;
    }
}
