using System.Reflection;

namespace Qim.Mod;

/// <summary>One member marked for the mod-script API, with its mark.</summary>
public sealed record QimModApiExport(string Name, MemberInfo Member, QimModApiAttribute Mark);
