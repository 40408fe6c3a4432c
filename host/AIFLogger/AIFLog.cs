namespace AIFLogger;

/// <summary>
/// Logs a line prefixed with the sender's short type name in a colour fixed per type, so one class's
/// lines stand out in a console that reads colour markup. Main thread only: the colour table is unguarded.
/// </summary>
public static class AIFLog
{
    private static readonly Dictionary<Type, string> typeColorDictionary = [];

    public static void Log(object obj, string message)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        if (!typeColorDictionary.TryGetValue(type, out var color))
        {
            color = GenerateHexColorString(obj);
            typeColorDictionary.Add(type, color);
        }
        Qim.Engine.Logging.Log.Info(string.Format("<color={0}>[{1}]</color> {2}", color, type.Name, message));
    }

    /// <summary>"#RRGGBB" from a generator seeded with the sum of the type name's UTF-16 code units.</summary>
    public static string GenerateHexColorString(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var seed = 0;
        foreach (var c in obj.GetType().Name) seed += c;
        var random = new Random(seed);
        var hue = random.NextDouble() * 360.0;
        var saturation = random.NextDouble();
        HsvToRgb(hue, saturation, 1.0, out var red, out var green, out var blue);
        return string.Format("#{0:X2}{1:X2}{2:X2}", red, green, blue);
    }

    /// <summary>Hue in degrees (any value, wrapped into [0, 360)), saturation and value in [0, 1]; channels 0-255.</summary>
    public static void HsvToRgb(double hue, double saturation, double value, out int red, out int green, out int blue)
    {
        var h = hue;
        while (h < 0) h += 360;
        while (h >= 360) h -= 360;
        double r, g, b;
        if (value <= 0)
        {
            r = g = b = 0;
        }
        else if (saturation <= 0)
        {
            r = g = b = value;
        }
        else
        {
            var sector = h / 60.0;
            var i = (int)Math.Floor(sector);
            var f = sector - i;
            var p = value * (1 - saturation);
            var q = value * (1 - saturation * f);
            var t = value * (1 - saturation * (1 - f));
            (r, g, b) = i switch
            {
                0 or 6 => (value, t, p),
                1 => (q, value, p),
                2 => (p, value, t),
                3 => (p, q, value),
                4 => (t, p, value),
                5 or -1 => (value, p, q),
                _ => (value, value, value),
            };
        }
        red = Clamp((int)(r * 255.0));
        green = Clamp((int)(g * 255.0));
        blue = Clamp((int)(b * 255.0));
    }

    public static int Clamp(int i) => i < 0 ? 0 : i > 255 ? 255 : i;
}
