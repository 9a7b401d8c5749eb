namespace Ringout.Engine;

/// <summary>
/// Frame and physics timing. Scaled time follows <see cref="TimeScale"/>; the physics step is a
/// fixed 0.02 s of scaled time, so slow motion means fewer steps per real second, each of the
/// same length. Unscaled values serve what must ignore slow motion (menus, video countdowns).
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this (a hitch, a debugger break) counts as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Multiplies the frame time; 0 stops scaled time and the physics steps.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>
    /// Holds scaled time still (an effective time scale of 0) without touching
    /// <see cref="TimeScale"/>, so slow motion set before or during a pause comes back with it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The scale scaled time runs at now: 0 while paused, else <see cref="TimeScale"/>.</summary>
    public float EffectiveTimeScale => Paused ? 0f : timeScale;

    /// <summary>Scaled seconds of this frame; the step length while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (the physics step's time while one runs).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Scaled seconds at the start of this frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds since start, as the frames have counted them.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Scaled time reached by the physics steps.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Real seconds since the scene started (double precision).</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    internal float FixedAccumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        realDelta = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDelta = realDelta * EffectiveTimeScale;
        FrameTime += frameDelta;
        FixedAccumulator += frameDelta;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void DropFixedBacklog() => FixedAccumulator = 0;

    internal void EndFrame() => FrameCount++;
}
