using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Engine.Effects;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned toward the eye along its whole length (a swing through the air).</summary>
    View,

    /// <summary>Lying flat, facing up (a streak along the ground that must not dip into it).</summary>
    Flat,
}

/// <summary>
/// A ribbon behind a moving object: a ring buffer of the positions the object passed, each dropped
/// <see cref="PointLifetime"/> seconds after it was laid. A new point is laid whenever the object is
/// at least <see cref="MinVertexDistance"/> from the last one; while emitting, the object's current
/// position is the trail's live head. Runs late in the frame (after things have moved) on scaled
/// time. Read access for the renderer: points from the oldest (index 0) to the head, with their
/// width and colour (curves read from 0 at the head to 1 at the tail end). The buffer holds
/// <see cref="Capacity"/> points and is allocated once; when full, the oldest point goes.
/// Deactivating the object clears the trail, so a recycled object does not drag an old line.
/// </summary>
public sealed class TrailEmitter : Component
{
    private int capacity = 128;

    [NonCloned] private Vector3[]? positions;
    [NonCloned] private float[]? births;
    [NonCloned] private int start;
    [NonCloned] private int count;
    [NonCloned] private float clock;
    [NonCloned] internal int renderSlot;
    [NonCloned] private RenderWorld? renderWorld;

    /// <summary>Seconds a point stays.</summary>
    public float PointLifetime { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Width factor over the trail, 0 at the head to 1 at the tail; null for constant.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    /// <summary>Colour over the trail, 0 at the head to 1 at the tail; null for <see cref="Color"/> only.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>Tint multiplied into every point's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Laying new points; points already laid keep fading while this is off.</summary>
    public bool Emitting { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>How the renderer turns the ribbon.</summary>
    public TrailAlignment Alignment { get; set; } = TrailAlignment.View;

    /// <summary>Positions are screen pixels (a finger trail over the canvas).</summary>
    public bool ScreenSpace { get; set; }

    /// <summary>Most points kept. Changing it clears the trail.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            value = Math.Max(2, value);
            if (value == capacity) return;
            capacity = value;
            positions = null;
            births = null;
            start = count = 0;
        }
    }

    /// <summary>Points laid (without the live head).</summary>
    public int LaidCount => count;

    /// <summary>Points to draw: the laid ones plus the live head while emitting.</summary>
    public int PointCount => count + (HasHead ? 1 : 0);

    private bool HasHead => Emitting && count > 0 && !IsDestroyed && Transform.Position != Newest;

    private Vector3 Newest => positions![(start + count - 1) % capacity];

    /// <summary>Point <paramref name="index"/>: 0 is the oldest, <see cref="PointCount"/> − 1 the head.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index < count ? positions![(start + index) % capacity] : Transform.Position;
    }

    /// <summary>Copies the points, oldest first; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(PointCount, destination.Length);
        for (int i = 0; i < n; i++) destination[i] = GetPosition(i);
        return n;
    }

    /// <summary>Seconds since point <paramref name="index"/> was laid (0 for the head).</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index < count ? clock - births![(start + index) % capacity] : 0f;
    }

    public float GetWidth(int index) => WidthMultiplier * (WidthCurve?.Evaluate(Along(index)) ?? 1f);

    public Color GetColor(int index) => (ColorGradient?.Evaluate(Along(index)) ?? Color.White) * Color;

    /// <summary>Length of the trail along its points.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            int n = PointCount;
            for (int i = 1; i < n; i++) sum += Vector3.Distance(GetPosition(i - 1), GetPosition(i));
            return sum;
        }
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        start = 0;
        count = 0;
    }

    /// <summary>Lays a point by hand (drawn as part of the trail like any other).</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureBuffers();
        if (count == capacity)
        {
            start = (start + 1) % capacity;
            count--;
        }
        int at = (start + count) % capacity;
        positions![at] = position;
        births![at] = clock;
        count++;
    }

    protected override void Awake() => EnsureBuffers();

    protected override void OnEnable()
    {
        renderWorld = RenderWorld.Of(Scene);
        renderWorld.Add(this);
    }

    protected override void OnDisable()
    {
        renderWorld?.Remove(this);
        Clear();
    }

    protected override void OnDestroy() => renderWorld?.Remove(this);

    protected override void LateUpdate()
    {
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(dt);
    }

    /// <summary>Ages the trail by <paramref name="deltaSeconds"/> and lays a point if due (the late
    /// frame calls it; tools and tests may too).</summary>
    public void Advance(float deltaSeconds)
    {
        EnsureBuffers();
        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0f) clock += deltaSeconds;
        float life = MathF.Max(0f, PointLifetime);
        while (count > 0 && clock - births![start] > life)
        {
            start = (start + 1) % capacity;
            count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (count == 0 || Vector3.Distance(Newest, pos) >= MathF.Max(0f, MinVertexDistance)) AddPosition(pos);
    }

    private float Along(int index)
    {
        int n = PointCount;
        return n <= 1 ? 0f : 1f - (float)index / (n - 1);
    }

    private void EnsureBuffers()
    {
        if (positions != null && positions.Length == capacity) return;
        positions = new Vector3[capacity];
        births = new float[capacity];
        start = count = 0;
    }
}
