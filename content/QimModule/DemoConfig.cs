using System.Text.Json;
using Qim.Engine.Logging;

namespace QimModule;

/// <summary>
/// The demo game's settings, a JSON text asset of the package, so that a content update changes what the game shows
/// without new game code: the headline, the centrepiece's colour and the extra objects on the stage.
/// </summary>
public sealed class DemoConfig
{
    public const string AssetPath = "publishresource/config/demo.ornis3d";

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string Headline { get; set; } = "Qim demo";

    /// <summary>"#RRGGBB" of the centrepiece.</summary>
    public string AccentColor { get; set; } = "#4AA3F8";

    public List<DemoProp> Props { get; set; } = [];

    /// <summary>
    /// The settings in <paramref name="json"/>; the defaults, with a warning, when it is missing or not valid. Values
    /// the file leaves out or sets to null keep their defaults; objects without a name or with an unknown shape are
    /// dropped.
    /// </summary>
    public static DemoConfig Parse(byte[]? json)
    {
        if (json is null || json.Length == 0) return new DemoConfig();
        DemoConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<DemoConfig>(json, s_json);
        }
        catch (JsonException e)
        {
            Log.Warning($"[DemoConfig] {AssetPath} is not valid, the defaults are used: {e.Message}");
            return new DemoConfig();
        }
        if (config is null) return new DemoConfig();
        var defaults = new DemoConfig();
        config.Headline ??= defaults.Headline;
        config.AccentColor ??= defaults.AccentColor;
        config.Props = (config.Props ?? []).Where(p => p is not null && !string.IsNullOrEmpty(p.Name)).Select(DemoProp.WithDefaults).Where(IsDrawable).ToList();
        return config;
    }

    private static bool IsDrawable(DemoProp prop)
    {
        if (DemoProp.Shapes.Contains(prop.Shape, StringComparer.OrdinalIgnoreCase)) return true;
        Log.Warning($"[DemoConfig] {AssetPath}: '{prop.Name}' has the unknown shape '{prop.Shape}' and is left out");
        return false;
    }
}
