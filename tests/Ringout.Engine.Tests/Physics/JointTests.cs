/*
 * Checks hinge joints by simulation: a scene is built, advanced a number of physics steps, and
 * then positions, hinge angle, contact calls or IsActive are compared with what a holding joint
 * would give. Each test owns a PhysicsFixture, so no state passes between tests, and a change to a
 * body or joint is mostly judged only after further steps. BuildChain also supplies the chains of
 * RigidbodyTests and SwitchingReuseTests, so changing its spacing, masses or anchors shifts their
 * results too. WorstStretch reduces a chain to one number, the widest gap measured in LinkSpacing.
 */
using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

public class JointTests
{
    public const float LinkSpacing = 0.5f;

    /// <summary>An upright capsule body with a chain of small sphere links hinged behind it (-Z).</summary>
    internal static (Rigidbody head, List<Rigidbody> links) BuildChain(PhysicsFixture f, Vector3 at, int count)
    {
        var headGo = new GameObject(f.Scene, "head");
        headGo.Transform.Position = at;
        var cap = headGo.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.6f;
        var head = headGo.AddComponent<Rigidbody>();
        // Only turning about Y stays free, so the pull of the chain cannot tip the capsule over.
        head.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var links = new List<Rigidbody>();
        var prev = head;
        for (int k = 0; k < count; k++)
        {
            var go = new GameObject(f.Scene, "link" + k);
            // All links lie at one height, 0.5 below the head's centre: link 0 at (0, -0.5, -0.5)
            // from it, link 1 at (0, -0.5, -1). Spheres of radius 0.2 spaced 0.5 apart leave 0.1
            // between neighbours.
            go.Transform.Position = at + new Vector3(0, -0.5f, -(k + 1) * LinkSpacing);
            go.AddComponent<SphereCollider>().Radius = 0.2f;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.2f;
            var hinge = go.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitY;
            // The pivot lies 0.25 in front of the link's centre, halfway to the link before it, so
            // neighbours turn about the middle of their gap.
            hinge.Anchor = new Vector3(0, 0, LinkSpacing * 0.5f);
            // prev starts as the head, so link 0 hangs from the head and later links from the one
            // before them. The returned list therefore runs from the head to the tip, an order
            // that callers rely on.
            hinge.ConnectedBody = prev;
            links.Add(rb);
            prev = rb;
        }
        return (head, links);
    }

    /// <summary>
    /// Compares link with link from index 1 on, so 15 links give 14 gaps. A gap of 0.55 counts as
    /// 0.55 / 0.5 = 1.1, and fewer than two links give 0. The gap between the head and link 0 needs
    /// its own assertion.
    /// </summary>
    private static float WorstStretch(Rigidbody head, List<Rigidbody> links)
    {
        float worst = 0f;
        for (int k = 1; k < links.Count; k++)
            worst = MathF.Max(worst, Vector3.Distance(links[k].Position, links[k - 1].Position) / LinkSpacing);
        return worst;
    }

    [Fact]
    public void FifteenLinkChain_HoldsTogetherUnderAStrongPush()
    {
        using var f = new PhysicsFixture();
        f.Floor(60);
        // At y = 0.8 the capsule of height 1.6 just reaches the floor, and the links at y = 0.3
        // clear it by 0.1, so the chain starts without being pressed into the floor.
        var (head, links) = BuildChain(f, new Vector3(0, 0.8f, 0), 15);
        f.Steps(20);
        Assert.True(WorstStretch(head, links) < 1.1f, $"resting stretch {WorstStretch(head, links)}");

        head.AddForce(new Vector3(60, 0, 20), ForceMode.VelocityChange);
        float worst = 0f;
        // The stretch is taken after each single step and the maximum kept, because a joint that
        // gives way briefly and recovers would not show in the final positions.
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            worst = MathF.Max(worst, WorstStretch(head, links));
        }
        Assert.True(head.Position.X > 10f, $"head at {head.Position}");
        Assert.True(worst < 1.5f, $"worst stretch {worst}");
        Assert.True(Vector3.Distance(links[0].Position, head.Position) < 3f * LinkSpacing);
    }

    [Fact]
    public void ClonedLink_GetsItsOwnBodyAndJoint_ToTheSameConnectedBody()
    {
        // The tail is built by copying its first segment.
        using var f = new PhysicsFixture();
        var (_, anchor, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "body");
        anchor.IsKinematic = true;
        var (linkGo, link, _) = f.Ball(new Vector3(0, 5, -1), radius: 0.2f, name: "naka");
        var hinge = linkGo.AddComponent<HingeJoint>();
        hinge.ConnectedBody = anchor;
        hinge.AutoConfigureConnectedAnchor = false;
        // Measured from the anchor body, this is (0, 5, 0) + (0, 0, -1) = (0, 5, -1), where the
        // link already is, so the joint starts without having to pull.
        hinge.ConnectedAnchor = new Vector3(0, 0, -1);
        f.Steps(2);

        var copyGo = f.Scene.Instantiate(linkGo);
        copyGo.Transform.Position = new Vector3(3, 5, -1);
        var copy = copyGo.GetComponent<Rigidbody>()!;
        var copyHinge = copyGo.GetComponent<HingeJoint>()!;
        Assert.NotSame(link, copy);
        // The connected body lies outside the copied object, so the copy must refer to the same
        // anchor and not to a clone of it.
        Assert.Same(anchor, copyHinge.ConnectedBody);
        copyHinge.ConnectedAnchor = new Vector3(3, 0, -1);
        f.Steps(120);

        Assert.True(hinge.IsActive && copyHinge.IsActive);
        Assert.Equal(3, f.World.BodyCount);
        // Both links feel gravity, and 120 steps of 0.02 s of free fall would drop them about 28
        // units, so staying within 0.1 shows that both joints carry their link.
        Assert.True(Vector3.Distance(new Vector3(0, 5, -1), link.Position) < 0.1f, $"link at {link.Position}");
        Assert.True(Vector3.Distance(new Vector3(3, 5, -1), copy.Position) < 0.1f, $"copy at {copy.Position}");
    }

    [Fact]
    public void JoinedBodies_DoNotCollideWithEachOther()
    {
        using var f = new PhysicsFixture();
        var (a, ra, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "a");
        // Two radii of 0.5 with centres 0.5 apart overlap by half a unit. Without the joint's
        // exemption the pair would log contacts and be pushed apart, which the two assertions
        // below would notice.
        var (b, rb, _) = f.Ball(new Vector3(0.5f, 5, 0), gravity: false, name: "b"); // overlapping
        var log = a.AddComponent<ContactLog>();
        var hinge = b.AddComponent<HingeJoint>();
        hinge.ConnectedBody = ra;
        f.Steps(10);
        Assert.Empty(log.Lines);
        Assert.Equal(0.5f, Vector3.Distance(ra.Position, rb.Position), 3);
    }

    [Fact]
    public void ChangingTheConnectedBody_RebuildsTheJointAtTheNewAnchor()
    {
        using var f = new PhysicsFixture();
        var (_, anchorA, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "a");
        var (_, anchorB, _) = f.Ball(new Vector3(4, 5, 0), gravity: false, name: "b");
        anchorA.IsKinematic = true;
        anchorB.IsKinematic = true;
        var (linkGo, link, _) = f.Ball(new Vector3(0, 5, -1), radius: 0.2f, gravity: false, name: "link");
        var hinge = linkGo.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedAnchor = new Vector3(0, 0, -1);
        hinge.ConnectedBody = anchorA;
        f.Steps(30);
        Assert.True(Vector3.Distance(link.Position, new Vector3(0, 5, -1)) < 0.05f, $"link at {link.Position}");
        Assert.True(hinge.IsActive);

        // The connected anchor keeps its value but now counts from anchorB: (4, 5, 0) + (0, 0, -1)
        // = (4, 5, -1). The link has to be drawn four units across, hence the longer run and the
        // wider tolerance.
        hinge.ConnectedBody = anchorB;
        f.Steps(150);
        Assert.True(Vector3.Distance(link.Position, new Vector3(4, 5, -1)) < 0.1f, $"link at {link.Position}");
    }

    [Fact]
    public void JointToADeactivatedBody_WaitsAndHoldsAgainWhenItReturns()
    {
        using var f = new PhysicsFixture();
        var (aGo, a, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "a");
        a.IsKinematic = true;
        var (linkGo, link, _) = f.Ball(new Vector3(0, 5, -1), radius: 0.2f, name: "link");
        var hinge = linkGo.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a;
        f.Steps(5);
        Assert.True(hinge.IsActive);

        aGo.SetActive(false);
        // Read before any step: switching the connected body off must release the hinge at once.
        Assert.False(hinge.IsActive);
        f.Steps(10);
        // Ten steps of 0.02 s drop a free body by roughly 0.2, enough to pass below 4.9.
        Assert.True(link.Position.Y < 4.9f); // falling freely

        // The link goes back to its place before the anchor returns, so the joint takes hold again
        // at the distance of 1 that is asserted at the end.
        linkGo.Transform.Position = new Vector3(0, 5, -1);
        aGo.SetActive(true);
        f.Steps(30);
        Assert.True(hinge.IsActive);
        Assert.Equal(1f, Vector3.Distance(link.Position, a.Position), 1);
    }

    [Fact]
    public void HingeWithLimits_StopsTurningAtTheLimit()
    {
        using var f = new PhysicsFixture();
        var (_, a, _) = f.Ball(new Vector3(0, 5, 0), gravity: false, name: "a");
        a.IsKinematic = true;
        var (linkGo, link, _) = f.Ball(new Vector3(0, 5, -1), radius: 0.2f, gravity: false, name: "link");
        var hinge = linkGo.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        // One unit ahead of the link is the centre of a, so the link swings round it on a circle
        // of radius 1.
        hinge.Anchor = new Vector3(0, 0, 1);
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30, 30);
        hinge.ConnectedBody = a;
        f.Steps(2);
        // At radius 1 a speed of 5 is 5 rad/s, which covers 30 degrees in about 0.1 s. The 60
        // steps that follow last 1.2 s, so without a limit the link would swing far past it.
        link.AddForce(new Vector3(5, 0, 0), ForceMode.VelocityChange);
        f.Steps(60);
        var offset = link.Position - a.Position;
        // The starting offset (0, 0, -1) gives Atan2(0, 1) = 0, and (0.5, 0, -0.87) gives about 30
        // degrees. The range below leaves room for a small overshoot or rebound, and Abs accepts
        // either sign.
        float angle = MathF.Atan2(offset.X, -offset.Z) * 180f / MathF.PI;
        Assert.InRange(MathF.Abs(angle), 20f, 36f);
        Assert.InRange(MathF.Abs(hinge.Angle), 20f, 36f);
    }
}
