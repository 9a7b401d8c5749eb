/*
 * Checks the vector and rotation helpers, transform parenting and the seeded random source. The
 * maths tests fix the conventions that the rest of an engine leans on: which way positive yaw
 * turns, what degenerate vectors give, and how halves round. The random tests compare streams from
 * equal seeds and check the ends of ranges, using fixed seeds so that a run can be repeated.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;

namespace Ringout.Engine.Tests.Core;

public class MathAndRandomTests
{
    [Fact]
    public void ZeroVectors_NormalizeToZeroAndKeepRotation()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        // A NaN part makes the length NaN, which must end in zero and not spread into transforms.
        Assert.Equal(Vector3.Zero, new Vector3(float.NaN, 0, 0).Normalized());
        var keep = VMath.Yaw(30);
        Assert.Equal(keep, VMath.LookRotation(Vector3.Zero, VMath.Up, keep));
        var t = new GameObject(new Scene("m"), "t").Transform;
        t.Rotation = keep;
        // Looking at its own position gives a zero direction, so the rotation has to stay as it
        // was.
        t.LookAt(t.Position);
        Assert.True(VMath.Angle(keep, t.Rotation) < 0.01f);
        // The NaN must not reach the stored position, where children would inherit it.
        t.Position = new Vector3(float.NaN, 1, 1);
        Assert.True(VMath.IsFinite(t.Position));
    }

    [Fact]
    public void PositiveYaw_TurnsForwardTowardRight()
    {
        var f = Vector3.Transform(VMath.Forward, VMath.Yaw(90));
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
        var look = VMath.LookRotation(new Vector3(1, 0, 0));
        Assert.Equal(90f, VMath.ToEuler(look).Y, 2);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 0)]
    [InlineData(0, 270, 80)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = VMath.Euler(x, y, z);
        var back = VMath.Euler(VMath.ToEuler(q));
        // Compares the rotations, not the angles, because several angle triples describe one
        // rotation: a yaw of 270 may come back as -90.
        Assert.True(VMath.Angle(q, back) < 0.05f, $"{VMath.ToEuler(q)}");
    }

    [Fact]
    public void ChildWorldPose_FollowsParent()
    {
        var scene = new Scene("m");
        var p = new GameObject(scene, "p");
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        p.Transform.Position = new Vector3(1, 0, 0);
        p.Transform.Rotation = VMath.Yaw(90);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var w = c.Transform.Position;
        // The local offset 2 is scaled by 2 to 4, turned by the yaw from +Z to +X, and added to
        // the parent's x of 1, giving 5.
        Assert.Equal(5f, w.X, 4);
        Assert.Equal(0f, w.Z, 4);
        // Without a parent, the local values must take over the world pose, so the scale becomes
        // 2.
        c.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(5f, c.Transform.Position.X, 4);
        Assert.Equal(2f, c.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(0, 0)]
    public void EmptyOrInvertedIntRange_ReturnsTheLowerBound(int min, int max)
    {
        var r = new GameRandom(7);
        for (int i = 0; i < 20; i++) Assert.Equal(min, r.Range(min, max));
    }

    [Fact]
    public void ScenesGivenNoSource_EachDrawTheirOwnSeededStream()
    {
        var first = new Scene("first");
        var second = new Scene("second");
        // Advances the first scene's stream by 50 draws. If the scenes shared a source, the second
        // would no longer match a fresh generator with seed 1.
        for (int i = 0; i < 50; i++) first.Random.NextULong();

        var fresh = new GameRandom(1);
        Assert.NotSame(first.Random, second.Random);
        for (int i = 0; i < 5; i++) Assert.Equal(fresh.NextULong(), second.Random.NextULong());
    }

    [Fact]
    public void IntRange_IsHalfOpenAndCoversEveryValue()
    {
        var r = new GameRandom(3);
        var seen = new int[4];
        for (int i = 0; i < 2000; i++) seen[r.Range(0, 4)]++;
        // 2000 draws over four values average 500 each. A draw of 4 would already have failed as
        // an index outside the array.
        Assert.All(seen, n => Assert.InRange(n, 400, 600));
        // The upper bound is the largest float below 1, so this shows that 1 itself is not
        // returned.
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Value(), 0f, 0.99999994f);
    }

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextULong(), b.NextULong());
    }

    [Fact]
    public void Rounding_GoesToEvenOnHalves()
    {
        // Rounding halves upward would give 3 for 2.5; going to the even neighbour gives 2, and 4
        // for 3.5.
        Assert.Equal(2, VMath.RoundToInt(2.5f));
        Assert.Equal(4, VMath.RoundToInt(3.5f));
        Assert.Equal(-2, VMath.RoundToInt(-2.5f));
    }
}
