/*
 * Measures what 500 live particles add to the frame time in a hidden, uncapped window. Run builds
 * the demo scene once with one inactive emitter per look, and in every round takes the
 * configurations in turn, so a slow spell of the machine spreads over them. Each turn fills one
 * slot of that configuration's samples, and the report subtracts the median of the first
 * configuration. The entry without an emitter therefore has to stay first in the list.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ringout.Demos;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Effects;
using Ringout.Game.Scenes;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Bench;

/// <summary>
/// The cost of 500 particles at the phone-shaped size, sprites and chunky meshes apart, against
/// the same scene without them: rounds of each in turn, the median round reported (the machine is
/// shared). Needs a display.
/// </summary>
internal static class ParticleBench
{
    private const int Width = 540, Height = 960;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        using var window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, Hidden = true, Uncapped = true, Resizable = false });
        using var renderer = new Renderer3D();
        var sr = new SceneRenderer(renderer);
        var scene = DemoScene.Build();
        var looks = EffectFactory.LoadParticles();
        var fx = new GameObject(scene, "Bench");

        // Builds an emitter that produces nothing by itself: the rate is zero and it neither loops
        // nor plays on awake, so the count comes from the single Emit(500). The 30 s lifetime
        // keeps that burst alive through a turn; 40 timed frames plus 10 of warm-up last only
        // 50/60 s.
        ParticleEmitter Steady(string look, ParticleMeshKind kind, float size, EColor colour)
        {
            var go = new GameObject(look, fx.Transform);
            var e = go.AddComponent<ParticleEmitter>();
            e.PlayOnAwake = false;
            e.Looping = false;
            e.Duration = 30f;
            e.RateOverTime = new(0f);
            e.StartLifetime = new(30f);
            e.StartSpeed = new(0.2f);
            e.StartSize = new(size);
            e.StartColor = new(colour);
            e.SimulationSpace = ParticleSimulationSpace.World;
            e.Look = looks.Look(look);
            e.MeshKind = kind;
            e.MaxParticles = 500;
            e.Shape.Type = ParticleShapeType.Hemisphere;
            e.Shape.Radius = 3.5f;
            e.RotationOverLifetime = new MinMaxCurve(-90f, 90f);
            e.Transform.Position = new Vector3(0f, 0.6f, 0.5f);
            go.SetActive(false);
            return e;
        }

        var configs = new (string Name, ParticleEmitter? Emitter)[]
        {
            ("scene without particles", null),
            ("500 smoke puffs (blended sprites)", Steady("smoke", ParticleMeshKind.Billboard, 0.6f, new EColor(1f, 1f, 1f, 0.9f))),
            ("500 coin stars (blended sprites)", Steady("sparkle", ParticleMeshKind.Star, 0.3f, new EColor(1f, 0.85f, 0.2f))),
            ("500 glows (additive sprites)", Steady("eat", ParticleMeshKind.Billboard, 0.3f, new EColor(1f, 0.95f, 0.5f))),
            ("500 confetti slabs (lit meshes)", Steady("confetti", ParticleMeshKind.Cube, 0.25f, new EColor(1f, 0.35f, 0.55f))),
        };
        var samples = new double[configs.Length][];
        for (int c = 0; c < configs.Length; c++) samples[c] = new double[rounds];
        var submit = new double[configs.Length];
        var sw = new Stopwatch();
        var part = new Stopwatch();
        for (int round = 0; round < rounds; round++)
            for (int c = 0; c < configs.Length; c++)
            {
                // Everything goes off first, so the previous turn's particles are not drawn in
                // this one; for the baseline nothing comes back on.
                foreach (var (_, e) in configs) e?.GameObject.SetActive(false);
                if (configs[c].Emitter is { } on)
                {
                    on.GameObject.SetActive(true);
                    on.Play();
                    on.Emit(500);
                }
                sw.Reset();
                for (int f = 0; f < frames + 10; f++)
                {
                    scene.RunFrame(Dt);
                    // The first ten frames only warm up. With 40 frames f runs from 0 to 49 and
                    // the draws of 10 to 49 are timed, hence the division by frames and not by
                    // frames + 10.
                    if (f == 10) sw.Start();
                    window.BeginFrame();
                    part.Restart();
                    sr.Render(scene, window.Width, window.Height);
                    sr.RenderScreenEffects(window.Width, window.Height);
                    // Accumulates over all rounds, so the report divides by rounds * frames: this
                    // figure is a mean, while the frame time beside it is a median.
                    if (f >= 10) submit[c] += part.Elapsed.TotalMilliseconds;
                    window.EndFrame();
                    scene.EndFrame();
                }
                sw.Stop();
                samples[c][round] = sw.Elapsed.TotalMilliseconds / frames;
            }
        // Sorts a copy, so the samples stay in round order. An even count gives the upper of the
        // two middle values: of 4 samples, index 2.
        static double Median(double[] v)
        {
            var x = (double[])v.Clone();
            Array.Sort(x);
            return x[x.Length / 2];
        }
        double baseline = Median(samples[0]);
        for (int c = 0; c < configs.Length; c++)
        {
            double m = Median(samples[c]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{configs[c].Name}: {m:F2} ms/frame (+{m - baseline:F2} ms), of which {submit[c] / (rounds * frames):F2} ms to submit the draws, at {Width}x{Height}"));
        }
        return 0;
    }
}
