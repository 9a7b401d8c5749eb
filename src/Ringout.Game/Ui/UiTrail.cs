using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// A fading trail of dots behind a moving canvas object (the finger of the steering hint). While
/// <see cref="Emitting"/> it drops a dot every <see cref="Interval"/> seconds; dots shrink and
/// fade out over <see cref="Lifetime"/>. The dots are a fixed pool.
/// </summary>
public sealed class UiTrail : Component
{
    public Transform? target;
    public Image[] dots = [];
    public float Interval = 0.035f;
    public float Lifetime = 0.45f;
    public float Size = 70f;
    public Color Tint = new(1f, 1f, 1f, 0.75f);
    public bool Emitting;

    private float[] age = [];
    private int next;
    private float sinceDrop;

    protected override void Awake()
    {
        age = new float[dots.Length];
        Clear();
    }

    /// <summary>Removes every dot at once.</summary>
    public void Clear()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            if (i < age.Length) age[i] = float.MaxValue;
            dots[i]?.GameObject.SetActive(false);
        }
        sinceDrop = 0f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Emitting && target != null && dots.Length > 0)
        {
            sinceDrop += dt;
            if (sinceDrop >= Interval)
            {
                sinceDrop = 0f;
                int slot = next;
                next = (next + 1) % dots.Length;
                var d = dots[slot];
                age[slot] = 0f;
                d.Transform.Position = target.Position;
                d.GameObject.SetActive(true);
            }
        }
        for (int i = 0; i < dots.Length; i++)
        {
            if (age[i] == float.MaxValue) continue;
            age[i] += dt;
            float k = 1f - age[i] / Lifetime;
            if (k <= 0f)
            {
                age[i] = float.MaxValue;
                dots[i].GameObject.SetActive(false);
                continue;
            }
            dots[i].Color = Tint.WithAlpha(Tint.A * k);
            float s = Size * (0.35f + 0.65f * k);
            dots[i].RectTransform.SizeDelta = new Vector2(s, s);
        }
    }
}
