using System.Collections;

namespace Ringout.Engine;

/// <summary>
/// A sequence a component runs again and again while its screen is open (a prize shown, a
/// booking counted up, a reward handed over). Its body is a loop whose every pass ends with
/// <c>yield return Routine.Rest</c>: the pass ends there exactly as a routine that returns, and
/// the loop keeps its place for the next <see cref="Begin"/>, so a pass started again costs no
/// new iterator. A pass cut short (stopped, its object switched off, an exception) never reaches
/// its rest; the next <see cref="Begin"/> then starts a new loop from the top, unless
/// <see cref="Prepare"/> made loops ahead where the screen resets.
/// </summary>
/// <example>
/// <code>
/// IEnumerator DoShow()
/// {
///     while (true)
///     {
///         label.Show();
///         yield return WaitForSeconds.Of(2f);
///         label.Hide();
///         yield return Routine.Rest;
///     }
/// }
/// ...
/// sequence = StartCoroutine((show ??= new Routine(DoShow)).Begin());
/// </code>
/// </example>
public sealed class Routine
{
    /// <summary>Yielded at the end of a pass: the pass is over, the loop waits for its next start.</summary>
    public static readonly object Rest = new();

    private readonly Func<IEnumerator> body;
    // Loops waiting at the top of a pass: rested ones and those made ahead by Prepare.
    private Pass[] ready = new Pass[1];
    private int readyCount;

    public Routine(Func<IEnumerator> body) => this.body = body ?? throw new ArgumentNullException(nameof(body));

    /// <summary>
    /// The next pass, to start as a coroutine or to yield from another routine: a loop that rested
    /// or was made ahead, else a new loop from the top. Each call hands out a pass that is not
    /// running anywhere else.
    /// </summary>
    public IEnumerator Begin()
    {
        if (readyCount == 0) return new Pass(this, body());
        var pass = ready[--readyCount];
        ready[readyCount] = null!;
        return pass;
    }

    /// <summary>
    /// Makes loops now, so that at least <paramref name="passes"/> passes begin without allocating
    /// even when the passes before them are cut short. A screen calls this where it resets (its
    /// passes stopped, nothing of it running), so that passes begun later, in frames of play,
    /// allocate nothing; a sequence that is often cut short and begun again within one round
    /// asks for more than one.
    /// </summary>
    public void Prepare(int passes = 1)
    {
        if (ready.Length < passes + 1) Array.Resize(ref ready, passes + 1);
        while (readyCount < passes) ready[readyCount++] = new Pass(this, body());
    }

    private void Rested(Pass pass)
    {
        if (readyCount == ready.Length) Array.Resize(ref ready, ready.Length * 2);
        ready[readyCount++] = pass;
    }

    // One loop of the body. A pass that is stopped keeps its own loop to itself, so a later
    // Begin can never hand out a loop still stuck in the middle of an abandoned pass.
    internal sealed class Pass(Routine routine, IEnumerator loop) : IEnumerator
    {
        // The body's own iterator: the allocation probe names a pass by it.
        internal IEnumerator Loop => loop;

        public object? Current => loop.Current;

        public bool MoveNext()
        {
            if (!loop.MoveNext()) return false;
            if (!ReferenceEquals(loop.Current, Rest)) return true;
            routine.Rested(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
