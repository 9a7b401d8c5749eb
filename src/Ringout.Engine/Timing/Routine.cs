using System.Collections;

namespace Ringout.Engine;

/// <summary>
/// A sequence a component runs again and again while its screen is open (a prize shown, a
/// booking counted up, a reward handed over). Its body is a loop whose every pass ends with
/// <c>yield return Routine.Rest</c>: the pass ends there exactly as a routine that returns, and
/// the loop keeps its place for the next <see cref="Begin"/>, so a pass started again costs no
/// new iterator. A pass cut short (stopped, its object switched off, an exception) never reaches
/// its rest; the next <see cref="Begin"/> then starts a new loop from the top, unless
/// <see cref="Prepare"/> made it already where the screen resets.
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
    private Pass? rested;

    public Routine(Func<IEnumerator> body) => this.body = body ?? throw new ArgumentNullException(nameof(body));

    /// <summary>
    /// The next pass, to start as a coroutine or to yield from another routine: the rested loop
    /// when the last pass reached its rest, else a new loop from the top. Each call hands out a
    /// pass that is not running anywhere else.
    /// </summary>
    public IEnumerator Begin()
    {
        var pass = rested ?? new Pass(this, body());
        rested = null;
        return pass;
    }

    /// <summary>
    /// Makes the next pass's loop now when the last pass was cut short. A screen calls this where
    /// it resets (its passes stopped, nothing of it running), so that a pass begun later, in a
    /// frame of play, allocates nothing.
    /// </summary>
    public void Prepare() => rested ??= new Pass(this, body());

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
            routine.rested = this;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
