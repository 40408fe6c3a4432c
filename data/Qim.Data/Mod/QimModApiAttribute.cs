namespace Qim.Mod;

/// <summary>
/// Marks a class or operation as part of the mod-script API. The game code's script binder reads these marks
/// (see <see cref="QimModApiMarks"/>) to build what scripts may call.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Property
    | AttributeTargets.Field | AttributeTargets.Constructor | AttributeTargets.Event, Inherited = false)]
public sealed class QimModApiAttribute : Attribute
{
    public string LuaExportName = "";
    public string ExportName = "";
    public string Category = "";
    public bool AllowSet;
    public string Desc = "";
    public string[]? ParamsDesc;
    public string ReturnDesc = "";
    public bool IsCallBack;
    public bool IsStatic;
    public string Usage = "";
    public bool IsUnit;
}
