using System.Diagnostics.CodeAnalysis;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Rebinds a skinned mesh (clothing, a helmet) made for its own copy of a skeleton to another drawer's skeleton,
/// matching bones by name, so it moves with that figure.
/// </summary>
public sealed class SkinBonesAssignment : Component
{
    /// <summary>The drawer whose skeleton the mesh moves with.</summary>
    public SkinnedMeshDrawer? baseSkinRenderer;

    protected override void OnFirstFrame()
    {
        if (baseSkinRenderer != null) Execute();
    }

    public void Execute()
    {
        var log = Engine.Log;
        var ownAnimator = Get<Animator>();
        if (ownAnimator != null) ownAnimator.Enabled = false;

        var r = FindInSubtree<SkinnedMeshDrawer>();
        if (r == null)
        {
            log.Error("No skinned mesh drawer found on this node or below it.", this);
            return;
        }
        string rootName = r.RootBone?.Name ?? "";
        if (!TryFindSourceSkeleton(rootName, out var skeleton))
        {
            log.Error("Couldn't find a bone with the same name " + rootName, this);
            return;
        }

        var candidates = new List<Node>();
        CollectActive(skeleton, candidates);
        var bones = (Node?[])r.Bones.Clone();
        for (int i = 0; i < bones.Length; i++)
        {
            string boneName = bones[i]?.Name ?? "";
            var match = candidates.Find(n => n.Name == boneName);
            // The skeleton's own name says where the search looked; the slot keeps its old bone.
            if (match == null) log.Warning("Failed to find bone " + boneName + " in " + skeleton.Name, this);
            else bones[i] = match;
        }
        r.RootBone = baseSkinRenderer!.RootBone;
        r.Bones = bones;
    }

    /// <summary>The source drawer's root bone if it has that name, else the first of its bones that does.</summary>
    public bool TryFindSourceSkeleton(string rootName, [NotNullWhen(true)] out Node? skeleton)
    {
        skeleton = null;
        if (baseSkinRenderer == null) return false;
        if (baseSkinRenderer.RootBone != null && baseSkinRenderer.RootBone.Name == rootName)
        {
            skeleton = baseSkinRenderer.RootBone;
            return true;
        }
        foreach (var bone in baseSkinRenderer.Bones)
        {
            if (bone == null || bone.Name != rootName) continue;
            skeleton = bone;
            return true;
        }
        return false;
    }

    /// <summary>The node and its descendants, depth first, leaving out inactive nodes and what is under them.</summary>
    private static void CollectActive(Node node, List<Node> into)
    {
        if (!node.IsActivated) return;
        into.Add(node);
        foreach (var child in node.Children) CollectActive(child, into);
    }
}
