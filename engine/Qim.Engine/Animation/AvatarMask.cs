namespace Qim.Engine.Animation;

/// <summary>A named set of bone paths that a layer of animation may touch; carried for the game code.</summary>
public sealed class AvatarMask
{
    public string Name = "";

    /// <summary>Bone paths below the animator's node ("Hips/Spine") that the mask lets through.</summary>
    public List<string> Bones = [];

    public bool Contains(string bonePath) => Bones.Contains(bonePath);
}
