namespace Qim;

/// <summary>
/// The launch configuration the host app hands over as one JSON object whose member names are the
/// field names. Members the text lacks keep the defaults below; absent texts stay null.
/// </summary>
public sealed class NativeLaunchConfig
{
    public string? uuid;
    public string? uid;
    public string? user_name;
    public string? token;
    public string? target_scene;
    public string? zor_id;
    public string? sex;
    public NativeAppEditType editMode = NativeAppEditType.Play;
    public int sceneType;
    public int sub_type;
    /// <summary>JSON text of an object with "dns" (domain to address) and "app_addr" (version server base address).</summary>
    public string? onrisSetting;
    public int fps_switch;
    public int authority;
    public int auth_mask;
    public string? lan;
    public string? region;
    public string? creator_id;
    public int ver;
    public bool is_preload;
    public int enable_ornis_err_report;
    public int build_id;
    public string? app_ver;
    public string? nodename;
    public string? addr = "";
    public string? template = "";
    public int enableEditOutline = 1;
    public string? source = "";
    public string? joined_uid = "";
    /// <summary>1 lets the version check switch versions on its own.</summary>
    public int auto_update_switch = 1;
    /// <summary>The host's launch stamp in milliseconds since 1970-01-01 UTC; 0 or less means none.</summary>
    public long currentTimeMillis;
    /// <summary>JSON text of a version list sent by the host.</summary>
    public string? ornis_version = "";
}
