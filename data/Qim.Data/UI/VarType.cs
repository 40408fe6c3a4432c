namespace HobClient.Component;

/// <summary>The kinds of UI element an object template binds by name prefix.</summary>
public enum VarType : byte
{
    SceneObject = 0,
    Transform = 1,
    Image = 2,
    Text = 3,
    Button = 4,
    RichInputField = 5,
    Toggle = 6,
    Slider = 7,
    CMultiProgressBar = 8,
    InputField = 9,
    CustomBtn = 10,
    TextPro = 11,
}
