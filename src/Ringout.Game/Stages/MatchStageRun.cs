using System.Globalization;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>
/// The state of a five-stage run (the championship, or the running event) in the preference store:
/// the stage to play next (0..4, the fifth the boss), the round (1 + stages won so far) and the
/// moment from which a start is allowed again. A start locks the next start for six hours; a win
/// lifts the lock at once; a loss keeps it.
/// </summary>
public sealed class MatchStageRun
{
    public const int StageCount = 5;
    public const int BossIndex = StageCount - 1;
    public static readonly TimeSpan LockTime = TimeSpan.FromHours(6);
    public const string RemainFormat = " {0}:{1:D2}:{2:D2}";

    private MatchStageRun(bool isEvent, string indexKey, string roundKey, string dateKey, int roundDefault)
    {
        IsEvent = isEvent;
        IndexKey = indexKey;
        RoundKey = roundKey;
        DateKey = dateKey;
        RoundDefault = roundDefault;
    }

    public static readonly MatchStageRun Match = new(false, PrefsKey.MatchStageIndex, PrefsKey.MatchStageRound, PrefsKey.MatchStageDate, PrefsKey.MatchStageRoundDefault);
    public static readonly MatchStageRun Event = new(true, PrefsKey.EventStageIndex, PrefsKey.EventStageRound, PrefsKey.EventStageDate, PrefsKey.EventStageRoundDefault);

    public static MatchStageRun Of(bool isEvent) => isEvent ? Event : Match;

    public bool IsEvent { get; }
    public string IndexKey { get; }
    public string RoundKey { get; }
    public string DateKey { get; }
    public int RoundDefault { get; }

    /// <summary>The stage to play next, 0..4 (a stored value outside is read as the nearest end).</summary>
    public int Index(Prefs prefs) => Math.Clamp(prefs.GetInt(IndexKey, 0), 0, BossIndex);

    public int Round(Prefs prefs) => prefs.GetInt(RoundKey, RoundDefault);

    /// <summary>
    /// The moment from which a start is allowed. A key that is empty, missing or unreadable means
    /// now, and now is written, as the page does when it first opens.
    /// </summary>
    public DateTime ReadLastDate(Prefs prefs, DateTime now)
    {
        if (prefs.TryGetDate(DateKey, out var last)) return last;
        prefs.SetDate(DateKey, now);
        return now;
    }

    /// <summary>Whole seconds until <paramref name="last"/> (negative once passed).</summary>
    public static long RemainSeconds(DateTime last, DateTime now) => (long)(last - now).TotalSeconds;

    public static bool CanStart(DateTime last, DateTime now) => RemainSeconds(last, now) <= 0;

    /// <summary>A start: the next one waits six hours unless this attempt is won. Returns the new moment.</summary>
    public DateTime ExportDataTime(Prefs prefs, DateTime now)
    {
        var next = now + LockTime;
        prefs.SetDate(DateKey, next);
        return next;
    }

    /// <summary>A won stage: the next stage (back to the first after the boss), one more round, no lock.</summary>
    public void BookWin(Prefs prefs)
    {
        int k = prefs.GetInt(IndexKey, 0) + 1;
        prefs.SetInt(IndexKey, k >= StageCount ? 0 : k);
        prefs.SetInt(RoundKey, prefs.GetInt(RoundKey, RoundDefault) + 1);
        prefs.SetString(DateKey, string.Empty);
    }

    /// <summary>A fresh run for a newly announced event: first stage, first round.</summary>
    public void Reset(Prefs prefs)
    {
        prefs.SetInt(IndexKey, 0);
        prefs.SetInt(RoundKey, RoundDefault);
    }

    /// <summary>The wait as the page shows it: the label, then hours:minutes:seconds (never below zero).</summary>
    public static string FormatRemain(string label, long seconds)
    {
        long s = Math.Max(seconds, 0);
        return label + string.Format(CultureInfo.InvariantCulture, RemainFormat, s / 3600, (int)(s / 60 % 60), (int)(s % 60));
    }
}
