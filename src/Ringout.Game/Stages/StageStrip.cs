using Ringout.Game.Collection;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>One point of the title's stage strip.</summary>
public struct StageStripPoint
{
    /// <summary>The point is part of the strip (false: hidden entirely).</summary>
    public bool Visible;

    /// <summary>A plain point of the line: no icon, no number (a played stage or a common one ahead).</summary>
    public bool Plain;

    /// <summary>The stage index the point stands for; −1 for a plain point.</summary>
    public int StageIndex;

    public GameStage Kind;
    public bool Current;

    /// <summary>Clearing this boss stage unlocks a skin.</summary>
    public bool SkinBadge;

    /// <summary>The number shown (stage index + 1).</summary>
    public readonly int StageNo => StageIndex + 1;
}

/// <summary>
/// Lays out the title's stage strip: up to 12 points for the pack that holds the current stage.
/// Everything here is worked out from the pack's strip entries; the view only draws the result.
/// </summary>
public static class StageStrip
{
    public const int MaxPoints = 12;

    /// <summary>
    /// Fills <paramref name="points"/> (length <see cref="MaxPoints"/>) from the pack's entries for
    /// stage <paramref name="current"/>. Returns the position of the current point, or −1 when the
    /// current stage lies beyond the last point shown (then the line runs to the end).
    /// </summary>
    public static int Layout(ReadOnlySpan<int> entries, int current, Func<int, GameStage> kindOf, Span<StageStripPoint> points)
    {
        int recordIndex = -1;
        for (int k = 0; k < points.Length; k++)
        {
            if (k >= entries.Length)
            {
                points[k] = default;
                continue;
            }
            int index = entries[k];
            var p = new StageStripPoint { Visible = true, StageIndex = index, Plain = index < 0 };
            if (index >= 0)
            {
                p.Kind = kindOf(index);
                p.SkinBadge = p.Kind == GameStage.Boss && SkinCondTypeSupplement.StageClearCanGetSkin(index + 1);
            }
            if (index == current)
            {
                p.Current = true;
                recordIndex = k;
            }
            points[k] = p;
        }
        return recordIndex;
    }

    /// <summary>
    /// How far the line is filled (0..1) for the current point at <paramref name="recordIndex"/>
    /// among <paramref name="visible"/> evenly spaced points: to the current point, or all the way
    /// when the current stage is beyond the strip.
    /// </summary>
    public static float LineFill(int recordIndex, int visible)
    {
        if (recordIndex < 0) return 1f;
        if (visible <= 1) return 0f;
        return recordIndex / (float)(visible - 1);
    }

    /// <summary>How many points of the strip are visible.</summary>
    public static int CountVisible(ReadOnlySpan<StageStripPoint> points)
    {
        int n = 0;
        for (int i = 0; i < points.Length; i++)
            if (points[i].Visible) n++;
        return n;
    }
}
