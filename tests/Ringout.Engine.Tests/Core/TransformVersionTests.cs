/*
 * Checks that a transform's version changes after a change to itself or to an ancestor, no matter
 * who read what in between. The tests build small hierarchies in one scene, note a version, move
 * something, then compare the version again. A version only means something relative to an earlier
 * reading of the same transform, so the tests compare for equal or not equal and never expect a
 * particular number. The last test leaves versions aside and compares two ways of setting a world
 * pose.
 */
using System.Numerics;

namespace Ringout.Engine.Tests.Core;

/// <summary>Whoever mirrors a transform (physics, batches) compares versions: every change after
/// a look must show as a new version on the transform and everything below it, however the
/// changes and the looks interleave.</summary>
public class TransformVersionTests
{
    private readonly Scene scene = new("versions");

    private (Transform root, Transform mid, Transform leaf) Chain()
    {
        var root = new GameObject(scene, "root").Transform;
        var mid = new GameObject("mid", root).Transform;
        var leaf = new GameObject("leaf", mid).Transform;
        return (root, mid, leaf);
    }

    public enum Look { Version, Position }

    [Theory]
    [InlineData(Look.Version)]
    [InlineData(Look.Position)]
    public void AChangeAboveAReadLeaf_GivesTheLeafANewVersion(Look look)
    {
        var (root, mid, leaf) = Chain();
        // Several changes nobody looks at, then the leaf is looked at.
        root.Position = new Vector3(1, 0, 0);
        mid.LocalPosition = new Vector3(0, 1, 0);
        root.Position = new Vector3(2, 0, 0);
        int seen = leaf.Version;
        // The second case also reads the world position, which takes x = 2 from the root and y = 1
        // from the middle. Either way of looking must leave the leaf ready to notice the next
        // change.
        if (look == Look.Position) Assert.Equal(new Vector3(2, 1, 0), leaf.Position);

        root.Position = new Vector3(3, 0, 0);

        Assert.NotEqual(seen, leaf.Version);
        Assert.Equal(new Vector3(3, 1, 0), leaf.Position);
    }

    [Fact]
    public void ALookAtOneBranch_DoesNotHideTheOther()
    {
        var root = new GameObject(scene, "root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", root).Transform;
        int va = a.Version, vb = b.Version;
        root.Position = Vector3.One;
        Assert.NotEqual(va, a.Version);
        va = a.Version;
        // Only a was looked at since; the next change must still reach both.
        root.Position = Vector3.UnitX;
        Assert.NotEqual(va, a.Version);
        // This reading of b predates both moves of the root, while a was read between them.
        // Reading a must not use up the change that b still has to show.
        Assert.NotEqual(vb, b.Version);
        Assert.Equal(Vector3.UnitX, b.Position);
    }

    [Fact]
    public void AChildMovedUnderAnotherParent_IsMarkedByItsNewParent()
    {
        var (root, mid, leaf) = Chain();
        var other = new GameObject(scene, "other").Transform;
        int seen = leaf.Version;
        leaf.SetParent(other, worldPositionStays: false);
        Assert.NotEqual(seen, leaf.Version);
        seen = leaf.Version;
        root.Position = new Vector3(5, 0, 0);
        // The old root is no longer an ancestor, so moving it must leave the leaf's version alone.
        Assert.Equal(seen, leaf.Version);
        other.Position = new Vector3(0, 0, 7);
        Assert.NotEqual(seen, leaf.Version);
        // The leaf kept its zero local position when it was reparented, so its world position is
        // that of the new parent.
        Assert.Equal(new Vector3(0, 0, 7), leaf.Position);
    }

    [Fact]
    public void SetPositionAndRotation_UnderATurnedParent_MatchesSettingBothInTurn()
    {
        var (root, mid, _) = Chain();
        // A parent turned about all three axes makes the world-to-local conversion matter. With an
        // unturned parent, a wrong order of operations could go unnoticed.
        root.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        root.Position = new Vector3(1, 2, 3);
        var twin = new GameObject("twin", root).Transform;
        var p = new Vector3(-2, 4, 0.5f);
        var q = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.3f, 0.9f);

        mid.SetPositionAndRotation(p, q);
        twin.Position = p;
        twin.Rotation = q;

        // Both comparisons are exact, so the combined setter has to give the same floats as the
        // two single setters, not merely close ones.
        Assert.Equal(twin.LocalPosition, mid.LocalPosition);
        Assert.Equal(twin.LocalRotation, mid.LocalRotation);
    }
}
