using System.Numerics;
using Ringout.Engine.Physics;

namespace Ringout.Game.Combat;

/// <summary>
/// What keeps a pushed body flying: the push's impulse and five more, each 0.8 of the one
/// before, one physics step apart, then a pull down while the flight is still high. It advances
/// once per physics step, after the components' own step calls.
/// </summary>
internal sealed class PushFollowUp
{
    /// <summary>Impulses of one follow-up, the push's own included.</summary>
    public const int Impulses = 6;

    // Impulses given so far (Impulses and beyond: the pull-down phase); -1 when idle.
    private int step = -1;
    private Vector3 next;

    /// <summary>True while a push is still being followed up.</summary>
    public bool IsActive => step >= 0;

    /// <summary>Gives the first impulse with the push itself; a new push restarts the follow-up.</summary>
    public void Start(Rigidbody? body, Vector3 push)
    {
        body?.AddForce(push, ForceMode.Impulse);
        next = push * 0.8f;
        step = 1;
    }

    public void Stop() => step = -1;

    /// <summary>One physics step of the follow-up. True when it goes on into the next step.</summary>
    public bool Advance(Rigidbody? body, float height)
    {
        if (step < 0) return false;
        if (step < Impulses)
        {
            body?.AddForce(next, ForceMode.Impulse);
            next *= 0.8f;
            step++;
            return true;
        }
        if (body != null && height > 1f)
        {
            var v = body.Velocity;
            body.Velocity = v.Y > 0f ? v * 0.9f + new Vector3(0f, -0.1f, 0f) : v + new Vector3(0f, -0.15f, 0f);
            return true;
        }
        step = -1;
        return false;
    }
}
