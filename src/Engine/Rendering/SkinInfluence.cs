namespace Mudlark.Engine.Rendering;

/// <summary>Up to two bones (indices into a skinned drawer's bone list) that move one vertex, with their weights.</summary>
public struct SkinInfluence
{
    public int FirstBone;
    public int SecondBone;
    /// <summary>The second bone's share, 0..1; the first bone has the rest.</summary>
    public float SecondWeight;

    public SkinInfluence(int bone)
    {
        FirstBone = bone;
        SecondBone = bone;
    }

    public SkinInfluence(int first, int second, float secondWeight)
    {
        FirstBone = first;
        SecondBone = second;
        SecondWeight = secondWeight;
    }
}
