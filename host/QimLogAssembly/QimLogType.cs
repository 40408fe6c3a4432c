namespace QimLogAssembly;

/// <summary>Log-category names for the game code's own logging; each value is its own name.</summary>
public static class QimLogType
{
    public static readonly string Framework_Async = nameof(Framework_Async);
    public static readonly string Framework_Config = nameof(Framework_Config);
    public static readonly string Framework_Core = nameof(Framework_Core);
    public static readonly string Framework_Event = nameof(Framework_Event);
    public static readonly string Framework_Exception = nameof(Framework_Exception);
    public static readonly string Framework_Input = nameof(Framework_Input);
    public static readonly string Framework_Logger = nameof(Framework_Logger);
    public static readonly string Framework_Native = nameof(Framework_Native);
    public static readonly string Framework_Network = nameof(Framework_Network);
    public static readonly string Framework_Physics = nameof(Framework_Physics);
    public static readonly string Framework_Pool = nameof(Framework_Pool);
    public static readonly string Framework_Quality = nameof(Framework_Quality);
    public static readonly string Framework_Renderer = nameof(Framework_Renderer);
    public static readonly string Framework_Resource = nameof(Framework_Resource);
    public static readonly string Framework_RTESystem = nameof(Framework_RTESystem);
    public static readonly string Framework_Thread = nameof(Framework_Thread);
    public static readonly string Framework_UI = nameof(Framework_UI);
    public static readonly string Framework_Version = nameof(Framework_Version);

    public static readonly string Main_App = nameof(Main_App);
    public static readonly string Main_Config = nameof(Main_Config);
    public static readonly string Main_Gm = nameof(Main_Gm);
    public static readonly string Main_Manager = nameof(Main_Manager);
    public static readonly string Main_Player = nameof(Main_Player);
    public static readonly string Main_Setting = nameof(Main_Setting);
    public static readonly string Main_State = nameof(Main_State);
    public static readonly string Main_UI = nameof(Main_UI);
    public static readonly string Main_QimEditor = nameof(Main_QimEditor);
    public static readonly string Main_QimPlay = nameof(Main_QimPlay);
    public static readonly string Main_Load = nameof(Main_Load);

    public static readonly string Modules_AI = nameof(Modules_AI);
    public static readonly string Modules_Animation = nameof(Modules_Animation);
    public static readonly string Modules_Audio = nameof(Modules_Audio);
    public static readonly string Modules_Avatar = nameof(Modules_Avatar);
    public static readonly string Modules_Camera = nameof(Modules_Camera);
    public static readonly string Modules_Chat = nameof(Modules_Chat);
    public static readonly string Modules_Component = nameof(Modules_Component);
    public static readonly string Modules_DataFixer = nameof(Modules_DataFixer);
    public static readonly string Modules_DeviceItem = nameof(Modules_DeviceItem);
    public static readonly string Modules_Language = nameof(Modules_Language);
    public static readonly string Modules_Network = nameof(Modules_Network);
    public static readonly string Modules_Paint = nameof(Modules_Paint);
    public static readonly string Modules_Prop = nameof(Modules_Prop);
    public static readonly string Modules_Shot = nameof(Modules_Shot);
    public static readonly string Modules_Skill = nameof(Modules_Skill);
    public static readonly string Modules_Slot = nameof(Modules_Slot);
    public static readonly string Modules_Social = nameof(Modules_Social);
    public static readonly string Modules_Statistics = nameof(Modules_Statistics);
    public static readonly string Modules_User = nameof(Modules_User);

    // Netplay is the multiplayer networking layer's category.
    public static readonly string Netplay = nameof(Netplay);
    public static readonly string Editor = nameof(Editor);
    public static readonly string Player = nameof(Player);
}
