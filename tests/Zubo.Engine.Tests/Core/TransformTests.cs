/*
 * Checks the transform hierarchy: how local poses combine into world poses, how world setters and
 * reparenting convert back, and how objects are found by index, name or path. The pose tests start
 * from the parent and child made by TurnedPair, whose 90° turn and scale of 2 make a skipped or
 * misordered step show up as a wrong number. The two Near overloads compare with a tolerance,
 * since the rotations bring in rounding. Apart from the scene lookup, the tests run on loose
 * objects without a host or scene.
 */
using System.Numerics;
using Zubo.Engine;

namespace Zubo.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations in degrees, so the limit is a hundredth of a
    /// degree and not a difference per component.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (1, 2, 0) turned 90° about z and scaled 2, with a child one unit along its x.</summary>
    private static (GameObject parent, GameObject child) TurnedPair()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("child");
        // Scale applies first, then the turn, then the parent's position: (1, 0, 0) becomes (2, 0,
        // 0), then (0, 2, 0), and ends at (1, 4, 0) in the world.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        return (parent, child);
    }

    [Fact]
    public void The_world_pose_combines_the_parents_position_rotation_and_scale()
    {
        var (parent, child) = TurnedPair();

        Near(new Vector3(1, 4, 0), child.Transform.Position);
        Near(MathUtil.FromEuler(0, 0, 90), child.Transform.Rotation);
        // Right takes the turn but not the scale of 2, so it stays a unit direction.
        Near(new Vector3(0, 1, 0), child.Transform.Right);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void Moving_a_parent_moves_its_descendants_and_world_setters_write_local_values()
    {
        var (parent, child) = TurnedPair();
        var grandchild = child.AddChild("grandchild");
        _ = grandchild.Transform.Position;   // fill the cached world pose

        parent.Transform.Position = new Vector3(0, 0, 0);
        // The grandchild sits at the child's origin and so shares its position; a pose still
        // cached from before the move would give (1, 4, 0).
        Near(new Vector3(0, 2, 0), grandchild.Transform.Position);

        // The setter works backwards through the parent: undoing the 90° turn takes (0, 4, 0) to
        // (4, 0, 0), and dividing by the scale of 2 gives (2, 0, 0).
        child.Transform.Position = new Vector3(0, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        Near(MathUtil.FromEuler(0, 0, -90), child.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        var (parent, child) = TurnedPair();
        var other = new GameObject("other");
        // This parent has no turn or scale, so a kept local position of (1, 0, 0) lands at (-2, 0,
        // 0).
        other.Transform.LocalPosition = new Vector3(-3, 0, 0);
        var worldBefore = child.Transform.Position;
        var localBefore = child.Transform.LocalPosition;

        child.Transform.SetParent(other.Transform, worldPositionStays);

        Assert.Same(other.Transform, child.Transform.Parent);
        Assert.Equal(0, parent.Transform.ChildCount);
        if (worldPositionStays)
        {
            Near(worldBefore, child.Transform.Position);
            Near(MathUtil.FromEuler(0, 0, 90), child.Transform.Rotation);
            Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        }
        else
        {
            Near(localBefore, child.Transform.LocalPosition);
            Near(new Vector3(-2, 0, 0), child.Transform.Position);
        }
    }

    [Fact]
    public void An_object_cannot_go_under_its_own_descendant()
    {
        var (parent, child) = TurnedPair();
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Children_are_found_by_index_name_and_path()
    {
        var root = new GameObject("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var deep = a.AddChild("x").AddChild("y");
        // Puts b ahead of a, so the index checks can tell sibling order from creation order.
        b.Transform.SetAsFirstSibling();

        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Same(deep.Transform, root.Transform.Find("a/x/y"));
        // y lies below x, so a path that leaves out a level finds nothing.
        Assert.Null(root.Transform.Find("a/y"));
        Assert.Null(root.Transform.Find("missing"));
        Assert.Equal("root/a/x/y", deep.Path);
        Assert.Same(root.Transform, deep.Transform.Root);
        Assert.True(deep.Transform.IsChildOf(a.Transform));
    }

    [Fact]
    public void Scene_find_follows_a_path_from_a_root()
    {
        using var host = new GameHost();
        var scene = host.Scenes.CreateScene("Main");
        var root = scene.Add(new GameObject("Level"));
        var barrel = root.AddChild("Barrels").AddChild("Barrel 2");
        scene.Add(new GameObject("Other"));

        Assert.Same(barrel, scene.Find("Level/Barrels/Barrel 2"));
        Assert.Same(root, scene.Find("Level"));
        // Barrels exists under Level, but the first segment picks the root and the rest is looked
        // up below that root.
        Assert.Null(scene.Find("Other/Barrels"));
    }
}
