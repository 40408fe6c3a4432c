/*
 * Runs the player as a separate process, has it save a screenshot of the animation demo, and
 * checks the picture by colour alone. Rings groups target-coloured pixels into patches and returns
 * their centres; the test then counts hand-coloured pixels around each centre. It needs an X
 * display, and the screenshot and player data go to a temporary folder that Dispose deletes.
 */
namespace Qim.Player.Tests;

/// <summary>The character animation demo in a real window: every hand sits inside the ring that marks its target.</summary>
public sealed class AnimationDemoWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-anim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Matches magenta such as (255, 0, 255). IsHand matches yellow such as (255, 200, 0); the blue
    /// limits, above 200 and below 90, keep any pixel from matching both.
    /// </summary>
    private static bool IsTarget((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 90 && p.B > 200;

    private static bool IsHand((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 90;

    [Fact]
    public void Each_hand_is_drawn_inside_the_ring_of_its_moving_target()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "DISPLAY is not set: run the window tests under Xvfb (./test.sh does)");
        var shot = Path.Combine(_folder, "demo.png");
        var run = PlayerProcess.Run(["--scene", "AnimationDemo", "--frames", "45", "--screenshot", shot, "--data", Path.Combine(_folder, "data")], timeoutSeconds: 90);
        // Checked before the image is loaded, so a failed start reports the player's output rather
        // than a missing file.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        var image = PngImage.Load(shot);

        var rings = Rings(image);
        // Five characters with two hands each; a ring may hide behind a body, so most must show.
        Assert.True(rings.Count >= 8, $"found {rings.Count} target rings");
        foreach (var (x, y) in rings)
        {
            var hand = 0;
            // Samples a 7 by 7 square, 49 pixels, around the centre; requiring 40 leaves room for
            // 9 that are shaded or covered.
            for (var dy = -3; dy <= 3; dy++)
                for (var dx = -3; dx <= 3; dx++)
                    if (IsHand(image[x + dx, y + dy])) hand++;
            Assert.True(hand >= 40, $"the ring centred at ({x}, {y}) has only {hand} of 49 hand pixels at its centre");
        }
        Assert.DoesNotContain("[Error]", run.Output + run.Error);
    }

    /// <summary>Centres of the target-coloured patches of at least 60 pixels (4-connected).</summary>
    private static List<(int X, int Y)> Rings(PngImage image)
    {
        var seen = new bool[image.Width, image.Height];
        var centres = new List<(int, int)>();
        var stack = new Stack<(int, int)>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (seen[x, y] || !IsTarget(image[x, y])) continue;
                // Coordinate sums and the pixel count of one patch; dividing them gives its mean
                // position, which for a full ring lies in the hole in the middle.
                long sx = 0, sy = 0, n = 0;
                stack.Push((x, y));
                // Pixels are marked when pushed, not when popped, so a pixel reached from two
                // neighbours is counted once.
                seen[x, y] = true;
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    sx += px;
                    sy += py;
                    n++;
                    foreach (var (qx, qy) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                    {
                        // The bounds tests come first because the array and image reads after them
                        // need valid coordinates.
                        if (qx < 0 || qy < 0 || qx >= image.Width || qy >= image.Height || seen[qx, qy] || !IsTarget(image[qx, qy])) continue;
                        seen[qx, qy] = true;
                        stack.Push((qx, qy));
                    }
                }
                // Smaller patches are dropped as fragments. The division truncates, so sx = 605
                // over 60 pixels gives x = 10.
                if (n >= 60) centres.Add(((int)(sx / n), (int)(sy / n)));
            }
        return centres;
    }
}
