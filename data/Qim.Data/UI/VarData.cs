using Qim.Engine.Scenes;
using Qim.Engine.UI;
using Qim.Engine.UI.Rich;

namespace HobClient.Component;

/// <summary>
/// One bound element of an object template: its name and kind, and a reference in the field of that kind.
/// A record made by a binder has exactly that one reference set. <see cref="VarType.CMultiProgressBar"/> has no field.
/// </summary>
[Serializable]
public sealed class VarData
{
    public string name = "";
    public VarType type;
    public VarType lastType;
    public Node? objValue;
    public NodeTransform? tranValue;
    public Image? imgValue;
    public Label? txtValue;
    public Button? btnValue;
    public RichInputField? inputValue;
    public Toggle? toggleValue;
    public Slider? sliderValue;
    public InputField? inputFieldValue;
    public CustomBtn? cusBtnValue;
    public RichLabel? textProValue;

    /// <summary>The object held in the field of <see cref="type"/>; null for a kind without a field.</summary>
    public object? GetValue() => FieldOf(type);

    /// <summary>Takes over another record's name, kind and reference, clearing the reference of the old kind.</summary>
    public void Set(VarData newData)
    {
        SetField(type, null);
        name = newData.name;
        type = newData.type;
        lastType = newData.type;
        SetField(type, newData.FieldOf(type));
    }

    /// <summary>The object in the field that <paramref name="kind"/> selects, whatever this record's own kind.</summary>
    internal object? FieldOf(VarType kind) => kind switch
    {
        VarType.SceneObject => objValue,
        VarType.Transform => tranValue,
        VarType.Image => imgValue,
        VarType.Text => txtValue,
        VarType.Button => btnValue,
        VarType.RichInputField => inputValue,
        VarType.Toggle => toggleValue,
        VarType.Slider => sliderValue,
        VarType.InputField => inputFieldValue,
        VarType.CustomBtn => cusBtnValue,
        VarType.TextPro => textProValue,
        _ => null,
    };

    private void SetField(VarType kind, object? value)
    {
        switch (kind)
        {
            case VarType.SceneObject: objValue = (Node?)value; break;
            case VarType.Transform: tranValue = (NodeTransform?)value; break;
            case VarType.Image: imgValue = (Image?)value; break;
            case VarType.Text: txtValue = (Label?)value; break;
            case VarType.Button: btnValue = (Button?)value; break;
            case VarType.RichInputField: inputValue = (RichInputField?)value; break;
            case VarType.Toggle: toggleValue = (Toggle?)value; break;
            case VarType.Slider: sliderValue = (Slider?)value; break;
            case VarType.InputField: inputFieldValue = (InputField?)value; break;
            case VarType.CustomBtn: cusBtnValue = (CustomBtn?)value; break;
            case VarType.TextPro: textProValue = (RichLabel?)value; break;
        }
    }
}
