namespace Qim.Engine.Rendering;

/// <summary>How one vertex follows up to four bones: indices into the renderer's bones and weights that sum to 1.</summary>
public struct SkinWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public static SkinWeight Single(int bone) => new() { Bone0 = bone, Weight0 = 1f };

    public static SkinWeight Blend(int a, int b, float weightOfB) => new() { Bone0 = a, Bone1 = b, Weight0 = 1f - weightOfB, Weight1 = weightOfB };
}
