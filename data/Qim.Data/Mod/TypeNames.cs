namespace Qim.Mod;

/// <summary>Finds a runtime type by its full name across every loaded assembly, game code loaded from bytes included.</summary>
internal static class TypeNames
{
    public static Type? Resolve(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        // Names come from bodies read off the wire (a variable keeps the name it was written with), so a malformed
        // one, or one naming an assembly that is not there, is simply no known type rather than a load failure.
        try
        {
            var type = Type.GetType(fullName, throwOnError: false);
            if (type is not null)
                return type;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                type = assembly.GetType(fullName, throwOnError: false);
                if (type is not null)
                    return type;
            }
        }
        catch (Exception error) when (error is ArgumentException or IOException or TypeLoadException or BadImageFormatException)
        {
        }
        return null;
    }
}
