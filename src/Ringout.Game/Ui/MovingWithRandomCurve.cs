using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// Flying stars that carry EXP from where it was earned to the EXP bar, each along its own
/// quadratic curve through a randomly scattered control point. The stars are a fixed pool of
/// canvas glyphs made once; emitting and flying allocate nothing.
/// </summary>
public sealed class MovingWithRandomCurve : Component
{
    private GameObject? objStart;
    private GameObject? objEnd;
    private GameObject? objMid;

    // Radius of a control point's scatter, as a share of the screen's height.
    private readonly float noiseFactor = 0.25f;

    private readonly float duringTime = 1f;
    private readonly float timeInterval = 0.01f;
    private AnimationCurve animMovingSpeed = AnimationCurve.EaseInOut(0, 0, 1, 1);

    // The star glyphs; the pool's size is the most stars in the air at once.
    private Label[] psEffect = [];

    // Size of a star at factor 1, in canvas units.
    private readonly float starSize = 150f;

    private readonly float sizeSet1 = 1f;
    private readonly float sizeSet2 = 1.5f;
    private readonly float emitSet1 = 0.2f;
    private readonly float emitSet2 = 0.5f;
    private bool given;

    // Called each time a star lands (the bar may bounce).
    private Action? OnStarLanded { get; set; }

    /// <summary>Stars start from the first character of the start text, not from its middle.</summary>
    private bool UseFirstCharacterPosition { get; } = true;

    /// <summary>
    /// Hands the effect its pool of star glyphs, where they land (and, optionally, the middle their
    /// curves scatter around), the curve that paces a flight, and what happens when a star lands;
    /// the builder calls this once, before the effect wakes.
    /// </summary>
    internal void Init(Label[] psEffect, GameObject? objEnd, AnimationCurve animMovingSpeed, Action? onStarLanded, GameObject? objMid = null)
    {
        BuiltOnce.Mark(ref given, this);
        this.psEffect = psEffect;
        this.objEnd = objEnd;
        this.objMid = objMid;
        this.animMovingSpeed = animMovingSpeed;
        OnStarLanded = onStarLanded;
    }

    /// <summary>Where the next stars start (the hub points it at the amount just earned).</summary>
    public void SetStart(GameObject? obj) => objStart = obj;

    private Vector3[] posTable = [];
    private float[] timerTable = [];
    private float[] lifeTable = [];
    private bool[] liveTable = [];
    private Vector3 start;

    public int MaxParticles => psEffect.Length;

    /// <summary>Stars in the air (or waiting for their turn).</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < liveTable.Length; i++) if (liveTable[i]) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        int n = psEffect.Length;
        posTable = new Vector3[n];
        timerTable = new float[n];
        lifeTable = new float[n];
        liveTable = new bool[n];
        Initialize();
    }

    /// <summary>Clears all stars.</summary>
    public void Initialize()
    {
        for (int i = 0; i < liveTable.Length; i++)
        {
            liveTable[i] = false;
            psEffect[i]?.GameObject.SetActive(false);
        }
    }

    /// <summary>How many stars an amount gets with this pool.</summary>
    public int StarCount(int targetValue)
    {
        float share = targetValue < 1000 ? emitSet1 : emitSet2;
        int max = Math.Max(1, (int)MathF.Round(share * MaxParticles));
        return Math.Clamp(targetValue, 1, max);
    }

    public float SizeFactor(int targetValue) => targetValue < 1000 ? sizeSet1 : sizeSet2;

    public void Emit(int targetValue)
    {
        if (MaxParticles == 0) return;
        int count = Math.Min(StarCount(targetValue), MaxParticles);
        start = StartPosition();
        var end = objEnd != null ? objEnd.Transform.Position : start;
        var mid = objMid != null ? objMid.Transform.Position : (start + end) * 0.5f;
        float size = SizeFactor(targetValue) * 0.4f * starSize;
        float radius = noiseFactor * ScreenHeight();
        int emitted = 0;
        for (int i = 0; i < MaxParticles && emitted < count; i++)
        {
            if (liveTable[i]) continue;
            var star = psEffect[i];
            if (star == null) continue;
            var p = Ringout.Engine.Tweening.TweenSystem.Of(Scene).EffectsRandom.InsideUnitCircle();
            posTable[i] = mid + new Vector3(p.X, p.Y, 0f) * radius;
            timerTable[i] = -timeInterval * (emitted + 1);
            lifeTable[i] = 1f + timeInterval * (emitted + 1);
            liveTable[i] = true;
            star.RectTransform.SizeDelta = new Vector2(size, size);
            star.FontSize = size;
            star.Transform.Position = start;
            star.Transform.LocalScale = Vector3.One;
            star.GameObject.SetActive(true);
            emitted++;
        }
    }

    /// <summary>The centre of the start text's first character, or the start object's position.</summary>
    private Vector3 StartPosition()
    {
        if (objStart == null) return Transform.Position;
        if (UseFirstCharacterPosition && objStart.GetComponent<Label>() is { } label && label.TryGetGlyphCenter(0, out var world))
            return world;
        return objStart.Transform.Position;
    }

    private float ScreenHeight()
    {
        var canvas = GameObject.GetComponent<RectTransform>()?.RootCanvas;
        return canvas != null ? canvas.ScreenSize.Y : 960f;
    }

    // The flight runs after every other frame step, so the stars follow positions moved this frame.
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var end = objEnd != null ? objEnd.Transform.Position : start;
        for (int i = 0; i < liveTable.Length; i++)
        {
            if (!liveTable[i]) continue;
            var star = psEffect[i];
            lifeTable[i] -= dt;
            if (timerTable[i] < duringTime)
            {
                timerTable[i] += dt;
                if (timerTable[i] >= 0f)
                {
                    float s = animMovingSpeed.Evaluate(Math.Clamp(timerTable[i] / duringTime, 0f, 1f));
                    float u = 1f - s;
                    var c = posTable[i];
                    star.Transform.Position = u * u * start + 2f * u * s * c + s * s * end;
                    if (timerTable[i] >= duringTime) OnStarLanded?.Invoke();
                }
            }
            if (lifeTable[i] <= 0f || timerTable[i] >= duringTime)
            {
                liveTable[i] = false;
                star.GameObject.SetActive(false);
            }
        }
    }
}
