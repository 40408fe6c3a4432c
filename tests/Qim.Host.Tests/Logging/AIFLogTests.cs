/*
 * Checks the coloured log lines of AIFLog from the arithmetic upwards: hue conversion and channel
 * clamping first, then the colour derived from a sender's type name, and finally the finished line
 * captured by a TestWorld. Private nested classes act as senders, and their names matter because
 * the colour depends on them.
 */
using AIFLogger;
using Qim.Engine.Logging;
using Qim.Testing;

namespace Qim.Tests.Logging;

public sealed class AIFLogTests
{
    /// <summary>
    /// Hues wrap around the circle: -120 acts as 240 and gives blue, 720 acts as 0. Fractions are
    /// cut off, not rounded: hue 300 at half saturation gives green 0.5 * 255 = 127.5, stored as
    /// 127.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 255, 0, 0)]
    [InlineData(120, 1, 1, 0, 255, 0)]
    [InlineData(-120, 1, 1, 0, 0, 255)]
    [InlineData(720, 0, 1, 255, 255, 255)]
    [InlineData(30, 1, 0, 0, 0, 0)]
    [InlineData(60, 1, 1, 255, 255, 0)]
    [InlineData(300, 0.5, 1, 255, 127, 255)]
    [InlineData(359.9, 1, 1, 255, 0, 0)]
    public void Hsv_converts_to_rgb_channels(double h, double s, double v, int r, int g, int b)
    {
        AIFLog.HsvToRgb(h, s, v, out var red, out var green, out var blue);
        Assert.Equal((r, g, b), (red, green, blue));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(300, 255)]
    [InlineData(128, 128)]
    [InlineData(0, 0)]
    [InlineData(255, 255)]
    public void Clamp_limits_to_a_channel(int i, int expected) => Assert.Equal(expected, AIFLog.Clamp(i));

    /// <summary>
    /// The character codes of Ab (65 + 98) and Ba (66 + 97) both add up to 163, which makes the two
    /// types share a colour. Renaming either one breaks that.
    /// </summary>
    private sealed class Ab;
    private sealed class Ba;
    private sealed class Other;

    [Fact]
    public void A_type_gets_a_fixed_colour_from_its_name_and_names_with_equal_sums_share_it()
    {
        var colour = AIFLog.GenerateHexColorString(new Ab());
        Assert.Matches("^#[0-9A-F]{6}$", colour);
        // A new instance shows that the colour follows the type, not the object.
        Assert.Equal(colour, AIFLog.GenerateHexColorString(new Ab()));
        Assert.Equal(colour, AIFLog.GenerateHexColorString(new Ba()));
        Assert.NotEqual(colour, AIFLog.GenerateHexColorString(new Other()));
    }

    [Fact]
    public void A_line_carries_the_coloured_short_type_name_and_the_message()
    {
        using var world = new TestWorld();
        AIFLog.Log(new Other(), "first");
        AIFLog.Log(new Other(), "second");
        var colour = AIFLog.GenerateHexColorString(new Other());
        Assert.Equal([$"<color={colour}>[Other]</color> first", $"<color={colour}>[Other]</color> second"], world.Messages(LogType.Info));
    }

    [Fact]
    public void An_absent_sender_is_refused_and_nothing_is_logged()
    {
        using var world = new TestWorld();
        Assert.Throws<ArgumentNullException>(() => AIFLog.Log(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => AIFLog.GenerateHexColorString(null!));
        // The sender is checked before anything is written, so a refused call leaves no partial
        // line.
        Assert.Empty(world.Logs);
    }
}
