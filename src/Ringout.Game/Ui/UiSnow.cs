/*
 * Moves a fixed set of flake images without creating or destroying them. Awake sizes the velocity
 * and phase arrays to the pool, so it has to run before Play, which gives each flake a random
 * look, place and speed. Update then drifts them each frame, index by index, until Stop.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>Falling snow over the arena: a fixed pool of soft flakes that drift down the screen
/// and wrap around. <see cref="Play"/> starts it with the flakes spread over the screen.</summary>
public sealed class UiSnow : Component
{
    public required Image[] Flakes { get; init; }
    internal float FallSpeed { get; init; } = 140f;

    private Vector2[] velocity = [];
    private float[] phase = [];
    private bool playing;

    public bool IsPlaying => playing;

    protected override void Awake()
    {
        velocity = new Vector2[Flakes.Length];
        phase = new float[Flakes.Length];
        Clear();
    }

    /// <summary>
    /// Only hides the flakes; Stop also ends the motion.
    /// </summary>
    public void Clear()
    {
        foreach (var f in Flakes) f?.GameObject.SetActive(false);
    }

    public void Play()
    {
        playing = true;
        var size = Area();
        var random = TweenSystem.Of(Scene).EffectsRandom;
        for (int i = 0; i < Flakes.Length; i++)
        {
            var f = Flakes[i];
            float s = random.Range(14f, 34f);
            f.RectTransform.SizeDelta = new Vector2(s, s);
            f.RectTransform.AnchoredPosition = new Vector2(random.Range(-0.5f, 0.5f) * size.X, random.Range(-0.5f, 0.5f) * size.Y);
            f.Color = Color.White.WithAlpha(random.Range(0.45f, 0.9f));
            // Speed grows with size, 24 units being the neutral one: at the default FallSpeed
            // flakes fall at about 49 to 258 units a second.
            velocity[i] = new Vector2(random.Range(-20f, 20f), -FallSpeed * random.Range(0.6f, 1.3f) * (s / 24f));
            // A random start within one turn keeps the flakes from swaying in step.
            phase[i] = random.Range(0f, 6.28f);
            f.GameObject.SetActive(true);
        }
    }

    public void Stop()
    {
        playing = false;
        Clear();
    }

    protected override void Update()
    {
        if (!playing) return;
        float dt = Time.DeltaTime;
        var size = Area();
        for (int i = 0; i < Flakes.Length; i++)
        {
            var rt = Flakes[i].RectTransform;
            phase[i] += dt * 1.7f;
            var p = rt.AnchoredPosition + (velocity[i] + new Vector2(MathF.Sin(phase[i]) * 30f, 0f)) * dt;
            // The 40 unit margin exceeds half the largest flake (17), so the jump happens off
            // screen: at a height of 1920, below -1000 returns to 1000.
            if (p.Y < -size.Y * 0.5f - 40f) p = new Vector2(p.X, size.Y * 0.5f + 40f);
            if (p.X < -size.X * 0.5f - 40f) p.X += size.X + 80f;
            if (p.X > size.X * 0.5f + 40f) p.X -= size.X + 80f;
            rt.AnchoredPosition = p;
        }
    }

    /// <summary>
    /// Asked for every frame, so wrapping follows a resized rect.
    /// </summary>
    private Vector2 Area()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        return rt != null ? rt.Rect.Size : new Vector2(1080f, 1920f);
    }
}
