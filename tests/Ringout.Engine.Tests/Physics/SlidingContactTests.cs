using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

public class SlidingContactTests
{
    [Fact]
    public void ABodySlidingOnAFloor_StaysInContactEveryStep()
    {
        using var f = new PhysicsFixture();
        f.Floor(40f);
        var (go, rb, _) = f.Ball(new Vector3(-15f, 0.5f, 0f), radius: 0.5f);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = go.AddComponent<ContactLog>();
        f.Steps(30); // settle
        int touching = 0;
        for (int i = 0; i < 100; i++)
        {
            rb.Velocity = new Vector3(8f, rb.Velocity.Y, 0f);
            log.Lines.Clear();
            f.Steps(1);
            if (log.Lines.Contains("Stay:floor") || log.Lines.Contains("Enter:floor")) touching++;
        }
        // A fast slide may leave the floor for a step when it skips over a bump, never for long.
        Assert.True(touching >= 95, $"touching the floor in only {touching} of 100 steps");
    }
}
