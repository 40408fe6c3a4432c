using Qim.Engine.Assets;
using Qim.Engine.Desktop;
using Qim.Engine.Logging;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Player.Tests.Loading;

/// <summary>The GL device compiles a shader-variant collection's shaders when it is warmed up between frames, in a real window.</summary>
public sealed class GlShaderWarmUpTests
{
    [Fact]
    public void Warming_up_between_frames_links_every_pass_and_the_frames_after_it_still_draw()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "DISPLAY is not set: this test opens a window; run it under xvfb-run or through ./test.sh.");
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Type is LogType.Error or LogType.Exception) lock (errors) errors.Add(e.Message);
        }
        Log.MessageLogged += Capture;
        try
        {
            using var world = new World();
            var linked = new List<bool>();
            var runner = new DesktopRunner(new DesktopOptions { Width = 320, Height = 180, FrameLimit = 3, TargetFps = 0 });
            // Between the first frame and the second, as the road warms up once the game code is in: the set-up
            // itself runs while the window opens, before there is a device.
            var warmed = false;
            runner.FrameShown += w =>
            {
                if (warmed) return;
                warmed = true;
                new ShaderVariantCollection("myshadervariants", ["Standard", "Unlit/Color"]).WarmUp();
                var library = ShaderLibrary.Of(w);
                foreach (var name in new[] { "Standard", "Unlit/Color" })
                {
                    var shader = library.Find(name);
                    linked.Add(shader.IsCompiled && shader.Passes.All(p => p.DeviceHandle is not null));
                }
            };
            var code = runner.Run(world);
            Assert.Equal(0, code);
            Assert.Equal([true, true], linked);
            Assert.Equal(3, runner.FramesRun);
            Assert.Empty(errors);
        }
        finally { Log.MessageLogged -= Capture; }
    }
}
