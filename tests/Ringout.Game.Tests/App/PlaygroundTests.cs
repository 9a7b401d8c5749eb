/*
 * Runs the physics playground for a fixed number of frames from a given seed, with a blast set off
 * on the way. One test compares two equal runs position by position; the other checks that tails
 * stay together and that the zone notices who comes and goes.
 */
using System.Numerics;
using Ringout.Demos;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;

namespace Ringout.Game.Tests.App;

public class PlaygroundTests
{
    /// <summary>
    /// The callback runs before the step of the same number, so a blast at frame 300 already acts
    /// in that step.
    /// </summary>
    private static Playground.Built Run(int seed, int frames, Action<Scene, int>? each = null)
    {
        var scene = new Scene("Playground", new GameRandom(seed));
        var built = Playground.Build(scene);
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke(scene, f);
            scene.Step(1f / 60f);
        }
        return built;
    }

    [Fact]
    public void SameSeedAndInput_GiveBitEqualPositions()
    {
        static List<Vector3> Positions(Playground.Built b)
        {
            var list = new List<Vector3>();
            foreach (var rb in b.Scene.FindObjectsOfType<Rigidbody>()) list.Add(rb.Position);
            return list;
        }
        var a = Positions(Run(5, 600, (s, f) => { if (f == 300) Playground.Blast(s); }));
        var b = Positions(Run(5, 600, (s, f) => { if (f == 300) Playground.Blast(s); }));
        Assert.Equal(a.Count, b.Count);
        // Compared by index and without tolerance, so both the order in which bodies are found and
        // their exact positions must repeat.
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i], b[i]);
    }

    [Fact]
    public void TailsHoldTogether_AndTheZoneSeesVisitors()
    {
        var built = Run(2, 900, (s, f) => { if (f == 450) Playground.Blast(s); });
        foreach (var w in built.Wanderers)
        {
            if (w.Transform.Position.Y < -1f) continue; // mid-fall after the blast
            for (int i = 1; i < w.Links.Length; i++)
            {
                float d = Vector3.Distance(w.Links[i - 1].Position, w.Links[i].Position);
                // A link may drift to one and a half times its normal spacing before it counts as
                // torn off.
                Assert.True(d < Playground.LinkSpacing * 1.5f, $"link {i} of {w.Name} stretched to {d:F2}");
            }
        }
        Assert.True(built.Zone.Entries > 0);
        Assert.True(built.Zone.Exits > 0);
    }
}
