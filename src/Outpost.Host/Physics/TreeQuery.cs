using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Outpost.Host.Physics;

/// <summary>
/// A box query over the library's tree that finds what <see cref="DynamicTree.Query{T}(T, in JBoundingBox)"/> finds, in the
/// same order, in about half its time: a walk of the read-only node array with a stack on the call's own frame. The trigger
/// pass runs one for every trigger in every step.
/// </summary>
internal static class TreeQuery
{
    /// <summary>Adds to <paramref name="into"/> every proxy whose bounds overlap <paramref name="box"/>.</summary>
    public static void Overlapping(DynamicTree tree, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var root = tree.Root;
        if (root < 0) return;
        var nodes = tree.Nodes;
        // A walk that pushes both children of a node holds at most the tree's height plus one entries.
        var needed = nodes[root].Height + 2;
        Span<int> stack = needed <= 128 ? stackalloc int[128] : new int[needed];
        var count = 0;
        stack[count++] = root;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            if (node.IsLeaf)
            {
                if (!JBoundingBox.Disjoint(node.Proxy!.WorldBoundingBox, box)) into.Add(node.Proxy);
                continue;
            }
            if (node.ExpandedBox.Disjoint(in box)) continue;
            stack[count++] = node.Left;
            stack[count++] = node.Right;
        }
    }
}
