namespace QimModule;

/// <summary>An object the demo configuration adds to the stage: a built-in shape with a colour, place and motion.</summary>
public sealed class DemoProp
{
    public string Name { get; set; } = "Prop";

    /// <summary>"Cube", "Sphere" or "Quad".</summary>
    public string Shape { get; set; } = "Sphere";

    /// <summary>"#RRGGBB".</summary>
    public string Color { get; set; } = "#FFFFFF";

    public float[] Position { get; set; } = [0f, 0f, 0f];

    public float Scale { get; set; } = 1f;

    /// <summary>Degrees per second about the vertical axis; 0 keeps it still.</summary>
    public float SpinSpeed { get; set; }

    /// <summary>Height of its up-and-down motion; 0 keeps it in place.</summary>
    public float BobHeight { get; set; }
}
