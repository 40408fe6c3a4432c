using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Engine.UI.Rich;

namespace HobClient.Component;

/// <summary>
/// Sits on the root of a UI object template and keeps a named list of the template's elements, so that the game
/// code fetches an element by name and kind instead of searching the hierarchy. <see cref="AutoBind"/> binds every
/// object named '#' + name whose prefix (the name up to its first '_') names a kind; nothing is ever removed.
/// </summary>
public sealed class CPrefabVar : Qim.Engine.Scenes.Component
{
    /// <summary>Binders by name prefix (exact, case-sensitive); each returns null when the object lacks its kind.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Node, VarData?>> AutoBindDict = new Dictionary<string, Func<Node, VarData?>>(StringComparer.Ordinal)
    {
        ["obj"] = node => new VarData { type = VarType.SceneObject, lastType = VarType.SceneObject, objValue = node },
        ["tran"] = node => new VarData { type = VarType.Transform, lastType = VarType.Transform, tranValue = node.Transform },
        ["img"] = node => Bind<Image>(node, VarType.Image, (d, c) => d.imgValue = c),
        ["txt"] = node => Bind<Label>(node, VarType.Text, (d, c) => d.txtValue = c),
        ["btn"] = node => Bind<Button>(node, VarType.Button, (d, c) => d.btnValue = c),
        ["input"] = node => Bind<RichInputField>(node, VarType.RichInputField, (d, c) => d.inputValue = c),
        ["toggle"] = node => Bind<Toggle>(node, VarType.Toggle, (d, c) => d.toggleValue = c),
        ["slider"] = node => Bind<Slider>(node, VarType.Slider, (d, c) => d.sliderValue = c),
        ["inputfield"] = node => Bind<InputField>(node, VarType.InputField, (d, c) => d.inputFieldValue = c),
        ["cusbtn"] = node => Bind<CustomBtn>(node, VarType.CustomBtn, (d, c) => d.cusBtnValue = c),
        ["txtpro"] = node => Bind<RichLabel>(node, VarType.TextPro, (d, c) => d.textProValue = c),
    };

    /// <summary>The bound elements in binding order; stored with the template.</summary>
    public List<VarData> varData = [];

    // The editor's selection, stored with the template; nothing reads it at run time.
#pragma warning disable CS0414
    [SceneField] private int m_selectedIndex = -1;
#pragma warning restore CS0414

    private readonly OrderedDictionary<VarType, string> varKeys = [];

    /// <summary>The field names of the kinds, in the inspector's order (text before image).</summary>
    public List<string> varTypes
    {
        get
        {
            TryInit();
            return [.. varKeys.Values];
        }
    }

    /// <summary>Binds the '#'-named objects of this node and all below it, in pre-order.</summary>
    public void AutoBind() => DeepSearch(Transform);

    /// <summary>
    /// The first element named <paramref name="varName"/> (skipping it only for a kind without a field), read in the
    /// field of <paramref name="varType"/>: the object when it is a <typeparamref name="T"/>, else null.
    /// </summary>
    public T? GetVar<T>(string varName, VarType varType) where T : class
    {
        foreach (var data in varData)
        {
            if (data.name != varName)
                continue;
            if (varType is VarType.CMultiProgressBar or > VarType.TextPro)
                continue;
            return Live(data.FieldOf(varType)) as T;
        }
        return null;
    }

    public VarData[] GetVarArray() => [.. varData];

    /// <summary>The field name of a kind, or null for a value without one.</summary>
    public string? GetVarNameByType(VarType varType)
    {
        TryInit();
        return varKeys.TryGetValue(varType, out var name) ? name : null;
    }

    private void DeepSearch(NodeTransform tran)
    {
        var name = tran.Node.Name;
        if (!string.IsNullOrEmpty(name) && name[0] == '#')
        {
            var key = name[1..];
            var cut = key.IndexOf('_');
            var prefix = cut < 0 ? key : key[..cut];
            if (AutoBindDict.TryGetValue(prefix, out var binder) && binder(tran.Node) is { } record)
            {
                record.name = key;
                var found = varData.Find(d => d.name == key);
                if (found is null)
                    varData.Add(record);
                else if (!ReferenceEquals(Live(found.GetValue()), Live(record.GetValue())))
                    found.Set(record);
            }
        }
        var count = tran.ChildCount;
        for (var i = 0; i < count; i++)
            DeepSearch(tran.GetChild(i));
    }

    private void TryInit()
    {
        if (varKeys.Count > 0)
            return;
        varKeys.Add(VarType.SceneObject, "objValue");
        varKeys.Add(VarType.Transform, "tranValue");
        varKeys.Add(VarType.Text, "txtValue");
        varKeys.Add(VarType.Image, "imgValue");
        varKeys.Add(VarType.Button, "btnValue");
        varKeys.Add(VarType.RichInputField, "inputValue");
        varKeys.Add(VarType.Toggle, "toggleValue");
        varKeys.Add(VarType.Slider, "sliderValue");
        varKeys.Add(VarType.CMultiProgressBar, "multiProgreValue");
        varKeys.Add(VarType.InputField, "inputFieldValue");
        varKeys.Add(VarType.CustomBtn, "cusBtnValue");
        varKeys.Add(VarType.TextPro, "textProValue");
    }

    private static VarData? Bind<T>(Node node, VarType kind, Action<VarData, T> store) where T : Qim.Engine.Scenes.Component
    {
        if (node.GetComponent<T>() is not { IsDestroyed: false } component)
            return null;
        var data = new VarData { type = kind, lastType = kind };
        store(data, component);
        return data;
    }

    // A destroyed object counts as none, as an absent one does.
    private static object? Live(object? value) => value switch
    {
        Node { IsDestroyed: true } => null,
        NodeTransform { Node.IsDestroyed: true } => null,
        Qim.Engine.Scenes.Component { IsDestroyed: true } => null,
        _ => value,
    };
}
