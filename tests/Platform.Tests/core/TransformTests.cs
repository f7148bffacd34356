/*
 * Exercises the Transform hierarchy: reparenting, point conversion, sibling order, name lookups
 * and the refusal of NaN positions. Each test starts a HeadlessRunner and loads an empty scene
 * before it creates objects, then checks poses through both the world and the local properties.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;

public class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var run = new HeadlessRunner();
        run.Load("t", () => { });
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(0, 1, 5);

        // By default the world pose is kept, so the local pose has to absorb the parent's offset,
        // turn and scale.
        child.Transform.SetParent(parent.Transform);
        Near.Equal(new Vector3(0, 1, 5), child.Transform.Position);
        // +90° about y turns forward into right: the parent's forward is world +x.
        Near.Equal(new Vector3(1, 0, 0), parent.Transform.Forward);
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), turns
        // into (2, 0, 0) and lands at (12, 0, 0).
        Near.Equal(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near.Equal(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        child.Transform.SetParent(null);
        Near.Equal(new Vector3(0, 1, 5), child.Transform.Position);

        // With no parent, this local position is also the world one. Attaching without keeping the
        // world pose then reads it in the parent's frame, which gives (12, 0, 0) again.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        // The child already hangs below this parent, so the reverse link would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Siblings_keep_order_and_searches_include_inactive_objects()
    {
        using var run = new HeadlessRunner();
        run.Load("t", () => { });
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var deep = new SceneObject("deep", b.Transform);
        b.SetActive(false);
        // Moving b to the front also moves its subtree, since the hierarchy is listed depth first
        // with each parent before its children.
        b.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "root", "b", "deep", "a" }, root.Transform.Hierarchy().Select(t => t.Name));
        Assert.Same(deep.Transform, root.Transform.FindDeep("deep"));
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.Same(b.Transform, root.Transform.Find("b"));
        // Find matches whole names along a path from the direct children: part of a name, a deeper
        // object without its path and a trailing slash all give null.
        Assert.Null(root.Transform.Find("b/dee"));
        Assert.Null(root.Transform.Find("deep"));
        Assert.Null(root.Transform.Find("b/deep/"));
        // A bone looked up every frame allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) root.Transform.Find("b/deep");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The object itself was not switched off; its inactive parent b is enough.
        Assert.False(deep.ActiveInHierarchy);
        Assert.Same(root.Transform, deep.Transform.Root);
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Non_finite_poses_are_refused()
    {
        using var run = new HeadlessRunner();
        run.Load("t", () => { });
        var o = new SceneObject("o");
        Assert.Throws<ArgumentException>(() => o.Transform.Position = new Vector3(float.NaN, 0, 0));
        // The refused assignment must leave the old position in place.
        Assert.Equal(Vector3.zero, o.Transform.Position);
    }
}
