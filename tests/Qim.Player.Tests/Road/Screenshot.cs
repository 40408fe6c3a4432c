namespace Qim.Player.Tests.Road;

/// <summary>Checks on a saved window frame.</summary>
internal static class Screenshot
{
    /// <summary>The frame is the window's size and shows a picture: many colours over a grid of samples, not one fill.</summary>
    public static PngImage AssertDrawn(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = PngImage.Load(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 10; y < image.Height; y += 20)
            for (var x = 10; x < image.Width; x += 20)
                if (image[x, y] is var (r, g, b, _)) colours.Add((r, g, b));
        Assert.True(colours.Count >= 12, $"the frame at {path} is nearly blank: {colours.Count} colours in its samples");
        return image;
    }
}
