using System.Reflection;

namespace Qim.Mod;

/// <summary>Lists the mod-script API marks that a type carries, for the game code's script binder.</summary>
public static class QimModApiMarks
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The mark on the type itself, or null when the type is not exported.</summary>
    public static QimModApiAttribute? OfType(Type type) => type.GetCustomAttribute<QimModApiAttribute>(inherit: false);

    /// <summary>The type's own marked public members, in declaration order.</summary>
    public static IReadOnlyList<QimModApiExport> Members(Type type) =>
        type.GetMembers(Declared)
            .Select(member => (member, mark: member.GetCustomAttribute<QimModApiAttribute>(inherit: false)))
            .Where(pair => pair.mark is not null)
            .OrderBy(pair => pair.member.MetadataToken)
            .Select(pair => new QimModApiExport(pair.member.Name, pair.member, pair.mark!))
            .ToList();
}
