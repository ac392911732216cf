/*
 * Checks that world poses follow changes to local poses at once, and that walking a transform's
 * children is ordered and free of allocation. The pose test builds the expected matrix
 * independently from the local values and compares it with what the transform reports after a
 * change to the parent or the child.
 */
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation. Rotation is held in degrees and converted to radians here.
    /// </summary>
    private static Matrix3x2 Made(Transform t) =>
        Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
        * Matrix3x2.CreateRotation(t.localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y);

    public static TheoryData<string, bool> Changes => new()
    {
        { "x", true }, { "y", false }, { "rotation", true }, { "rotation", false },
        { "scale x", true }, { "scale y", false }, { "negative zero scale", true }, { "negative zero x", false },
    };

    // World values are read again and again between moves; a move of any part of the pose, on the
    // object or on its parent, must show in the very next read, down to the sign of a zero.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_world_read_after_a_change_of_the_pose_sees_the_change(string change, bool onParent)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        parent.localPosition = new Vector3(2, -1, 0);
        parent.localRotation = 30;
        child.localPosition = new Vector3(1.5f, 0.5f, 0);
        child.localRotation = -10;
        // Reads the world values before the change, so that a result remembered from here would
        // show up as stale afterwards.
        _ = child.localToWorld2D;
        _ = child.position;

        var t = onParent ? parent : child;
        switch (change)
        {
            // These cases write a single component in place, so no setter is handed a whole new
            // vector that would announce the change.
            case "x": t.localPosition.X += 0.25f; break;
            case "y": t.localPosition.Y -= 3f; break;
            case "rotation": t.localRotation += 45f; break;
            case "scale x": t.localScale.X = -1f; break;
            case "scale y": t.localScale.Y = 2f; break;
            case "negative zero scale": t.localScale.X = -0f; break;
            case "negative zero x": t.localPosition.X = -0f; break;
        }

        // The child's matrix comes first, since a point passes through the child's space before
        // the parent's.
        var expected = Made(child) * Made(parent);
        var got = child.localToWorld2D;
        Assert.Equal(expected, got);
        // Float equality treats -0 and 0 as equal, so the matrix comparison above cannot tell them
        // apart; the raw bits differ in the sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.M11), BitConverter.SingleToInt32Bits(got.M11));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.M31), BitConverter.SingleToInt32Bits(got.M31));
        // Only the parent's matrix applies, because the child's own scale and rotation do not move
        // its origin.
        var p = Vector2.Transform(new Vector2(child.localPosition.X, child.localPosition.Y), Made(parent));
        Assert.Equal(p, new Vector2(child.position.X, child.position.Y));
    }
    // Scene walks over children run every frame; a walk must not leave garbage behind.
    [Fact]
    public void Walking_the_children_allocates_nothing_and_sees_each_child_in_order()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var parent = new GameObject("parent").transform;
        for (int i = 0; i < 3; i++) new GameObject("child " + i).transform.SetParent(parent, false);
        string Walk()
        {
            string names = "";
            foreach (var c in parent.Children) names += c.gameObject.name[^1];
            return names;
        }
        // Kept apart from Walk, whose string building allocates. Each childless child adds 0 + 1,
        // so three children give 3.
        int Count()
        {
            int n = 0;
            foreach (var c in parent.Children) n += c.childCount + 1;
            return n;
        }
        Assert.Equal("012", Walk());
        // A first, unmeasured call gets one-time costs out of the way before the counter is read.
        Count();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int counted = Count();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, counted);
    }
}
