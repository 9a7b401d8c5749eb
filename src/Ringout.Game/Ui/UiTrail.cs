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
    /// <summary>Seconds between two dots.</summary>
    public const float Interval = 0.035f;

    /// <summary>Seconds a dot takes to fade out.</summary>
    public const float Lifetime = 0.45f;

    /// <summary>A new dot's size in canvas units.</summary>
    public const float Size = 70f;

    private Transform? target;
    private Image[] dots = [];
    private Color tint = new(1f, 1f, 1f, 0.75f);
    private bool given;

    /// <summary>Dots are dropped behind the target while this is on.</summary>
    public bool Emitting { get; set; }

    /// <summary>Hands the trail what it follows, its pool of dots and their tint; the builder calls this once, before it wakes.</summary>
    internal void Init(Transform target, Image[] dots, Color tint)
    {
        BuiltOnce.Mark(ref given, this);
        this.target = target;
        this.dots = dots;
        this.tint = tint;
    }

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
            dots[i].Color = tint.WithAlpha(tint.A * k);
            float s = Size * (0.35f + 0.65f * k);
            dots[i].RectTransform.SizeDelta = new Vector2(s, s);
        }
    }
}
