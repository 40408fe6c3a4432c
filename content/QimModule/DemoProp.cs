namespace QimModule;

/// <summary>An object the demo configuration adds to the stage: a built-in shape with a colour, place and motion.</summary>
public sealed class DemoProp
{
    /// <summary>The built-in shapes an object can take.</summary>
    public static readonly string[] Shapes = ["Cube", "Sphere", "Quad"];

    public string Name { get; set; } = "Prop";

    /// <summary>One of <see cref="Shapes"/>.</summary>
    public string Shape { get; set; } = "Sphere";

    /// <summary>"#RRGGBB".</summary>
    public string Color { get; set; } = "#FFFFFF";

    public float[] Position { get; set; } = [0f, 0f, 0f];

    public float Scale { get; set; } = 1f;

    /// <summary>Degrees per second about the vertical axis; 0 keeps it still.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>Height of its up-and-down motion; 0 keeps it in place.</summary>
    public float BobHeight { get; set; }

    /// <summary><paramref name="prop"/> with the defaults in place of the values a settings file set to null.</summary>
    public static DemoProp WithDefaults(DemoProp prop)
    {
        var defaults = new DemoProp();
        prop.Shape ??= defaults.Shape;
        prop.Color ??= defaults.Color;
        prop.Position ??= defaults.Position;
        return prop;
    }
}
