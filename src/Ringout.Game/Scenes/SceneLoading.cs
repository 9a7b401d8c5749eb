namespace Ringout.Game.Scenes;

/// <summary>
/// A scene being built in steps. Each <see cref="Step"/> runs one step and moves
/// <see cref="Progress"/> on; at <see cref="ReadyProgress"/> everything is made but held back,
/// and the steps go on only once <see cref="AllowActivation"/> is set.
/// </summary>
public sealed class SceneLoading<TResult> where TResult : class
{
    /// <summary>The progress at which the scene is loaded and waits for its activation.</summary>
    public const float ReadyProgress = 0.9f;

    private readonly IEnumerator<float> steps;

    public SceneLoading(Func<SceneLoading<TResult>, IEnumerator<float>> steps) => this.steps = steps(this);

    public float Progress { get; private set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; private set; }

    /// <summary>Set by the last step.</summary>
    public TResult? Result { get; set; }

    /// <summary>Loaded, waiting for its activation.</summary>
    public bool IsReady => Progress >= ReadyProgress;

    public void Step()
    {
        if (IsDone || (IsReady && !AllowActivation)) return;
        if (steps.MoveNext())
        {
            Progress = Math.Max(Progress, steps.Current);
            return;
        }
        IsDone = true;
        Progress = 1f;
    }
}
