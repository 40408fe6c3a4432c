/*
 * Checks that animation clip JSON is parsed, timed and sampled as expected. Each test hands
 * AnimationClipJson.Parse a text and a file name. The results are then read from the clip's
 * properties, or by turning a time into the clip's local time and sampling a track into a pose.
 */
using Qim.Engine.Animation;
using Qim.Engine.Animation.Clips;
using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Animation;

public sealed class ClipTests
{
    private const string Bob = """
        { "name": "Bob", "length": 2, "loop": true,
          "tracks": [ { "bone": "Hips", "position": [[0, 0, 1, 0], [1, 0, 2, 0]], "rotation": [[0, 0, 0, 0], [1, 0, 90, 0]] } ] }
        """;

    /// <summary>
    /// The clip lasts 2 seconds but its last keys are at 1. Time 2.5 wraps to 0.5, halfway between
    /// the keys, giving Y 1.5 and yaw 45; -0.5 wraps to 1.5, past the last key, whose values hold.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.5f, 45f)]
    [InlineData(1.5, 2f, 90f)]
    [InlineData(2.5, 1.5f, 45f)]
    [InlineData(-0.5, 2f, 90f)]
    public void A_looping_clip_interpolates_between_keys_and_wraps(double time, float y, float yaw)
    {
        var clip = AnimationClipJson.Parse(Bob, "bob.json");
        var pose = BonePose.Identity;
        clip.Tracks[0].Sample(clip.LocalTime(time), ref pose);
        Assert.Equal(y, pose.Position.Y, 4);
        Assert.Equal(yaw, pose.Rotation.EulerAngles.Y, 2);
        // The track has no scale keys, so sampling must leave the identity pose's scale alone.
        Assert.Equal(Vec3.One, pose.Scale);
    }

    [Fact]
    public void A_clip_without_length_or_loop_lasts_to_its_last_key_and_holds_it()
    {
        var clip = AnimationClipJson.Parse("""{ "tracks": [ { "bone": "A", "scale": [[0, 1, 1, 1], [3, 2, 2, 2]] } ] }""", "grow.json");
        Assert.Equal("grow", clip.Name);
        Assert.Equal(3f, clip.Length);
        Assert.False(clip.Loop);
        Assert.Equal(3f, clip.LocalTime(10));
    }

    [Theory]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("""{ "tracks": [ { "position": [] } ] }""", "no \"bone\"")]
    [InlineData("""{ "tracks": [ { "bone": "A", "position": [[0, 1, 2]] } ] }""", "a time and 3 numbers")]
    [InlineData("""{ "tracks": [ { "bone": "A", "rotation": [[1, 0, 0, 0], [0, 0, 0, 0]] } ] }""", "not in time order")]
    [InlineData("""{ "length": -1 }""", "not negative")]
    [InlineData("{ \"tracks\": ", "clip 'bad.json'")]
    public void A_malformed_clip_names_the_file_and_the_fault(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AnimationClipJson.Parse(json, "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
