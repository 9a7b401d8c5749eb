/*
 * Switches, fills and animates the labels of a round's display, keeping no round state of its own:
 * what is shown lives in the active flags, texts and scales of the scene objects it was given.
 * Round facts are read from the game manager, and event and match indices from saved preferences,
 * at the moment of a call, so a title or count stays as written until its method runs again. The
 * countdown is split into calls that depend on each other: StartHint hides the counter until
 * ShowCounter brings it back, and EndCountdown removes what BeginCountdown, StartHint, ShowReady
 * and ShowGo switched on. Titles go through At and SafeFormat, which turn a bad index or a broken
 * format into plain text, and the scale animations share Pop.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The screen over a round in play: name tags, the kill or coin counter, the stage title, the
/// ready-go countdown with its finger hint, the victory and ring-out banners. The hub decides when
/// each shows; this view knows how.
/// </summary>
[Screen("hud", "a round in play: name tags, counter, stage title")]
public sealed class InGameView : ScreenView
{
    private Prefs Prefs => Prefs.Of(Scene);

    internal Label? textReady { get; init; }
    internal Label? textGo { get; init; }
    internal Label? textVictory { get; init; }
    internal Label? textRingout { get; init; }
    internal Ease easeVictory { get; init; } = Ease.OutBounce;
    internal Label? textStageNo { get; init; }
    internal GameObject? objTutoStages { get; init; }
    /// <summary>
    /// Indexed by the numeric value of GameStage, so the order must follow that enum; event games
    /// use entries 0 and 1 directly. An index outside the table gives an empty title.
    /// </summary>
    internal string[] gameStageContents { get; init; } = ["STAGE {0}", "BOSS STAGE", "BONUS STAGE"];
    internal Label? textStageClearExt { get; init; }
    internal string[] stageClearContents { get; init; } = ["STAGE {0} CLEAR!", "BOSS DEFEATED!", "BONUS CLEAR!"];
    /// <summary>
    /// Indexed by GameStage like the clear titles. ShowVictory reads an entry just for an earned
    /// boss or bonus extra.
    /// </summary>
    internal string[] stageClearExtents { get; init; } = ["", "NO MISS!", "PERFECT!"];
    /// <summary>
    /// Indexed by the saved match stage index, counted from 0, so index 4 is the final. The number
    /// is part of the text here, not filled in.
    /// </summary>
    internal string[] matchGameContents { get; init; } = ["MATCH 1", "MATCH 2", "MATCH 3", "MATCH 4", "FINAL MATCH"];
    internal GameObject? objBottomStageNo { get; init; }
    internal Label? textBottomStageNo { get; init; }
    internal Label? imgBottomIcon { get; init; }
    /// <summary>
    /// Shares its index with the stage kinds; a null or empty entry switches the icon label off.
    /// </summary>
    internal string?[] stageIcons { get; init; } = ["⚑", "♛", "★"];
    internal Label? textCounter { get; init; }
    internal Label? textKillsTitle { get; init; }
    internal Label? iconCounter { get; init; }

    /// <summary>The round badge behind the counter icon, tinted per kind.</summary>
    internal Image? iconCounterBadge { get; init; }

    /// <summary>
    /// Written into the icon label's text, so this holds a character or string for the label's
    /// font, not a picture.
    /// </summary>
    internal string sprCoin { get; init; } = "";
    internal string sprKills { get; init; } = "";
    internal Color colorCoin { get; init; } = Color.White;
    internal Color colorKills { get; init; } = Color.White;
    internal UiAnimation? animCounter { get; init; }
    internal UiTrail? trailFinger { get; init; }
    internal GameObject? objHints { get; init; }

    /// <summary>
    /// Evaluated on every access and possibly null, so methods that need several values copy it to
    /// a local first and fall back to a common stage, number 1 or a count of 0.
    /// </summary>
    private GameManager? Gm => Hub?.gm ?? GameManager.Find(Scene);

    /// <summary>
    /// Missing references are logged and nothing more; the methods below test for null themselves,
    /// so a partly wired view still runs with those pieces absent.
    /// </summary>
    protected override void Awake()
    {
        Check(matchGameContents, "matchGameContents");
        Check(objHints, "objHints");
        Check(trailFinger, "trailFinger");
        Check(textReady, "textReady");
        Check(textGo, "textGo");
        Check(textVictory, "textVictory");
        Check(textStageClearExt, "textStageClearExt");
        Check(textRingout, "textRingout");
        Check(objTutoStages, "objTutoStages");
        Check(objBottomStageNo, "objBottomStageNo");
        Check(textBottomStageNo, "textBottomStageNo");
        Check(imgBottomIcon, "imgBottomIcon");
        Check(stageIcons, "stageIcons");
    }

    private static void Check(object? reference, string name)
    {
        if (reference == null) Log.Error(name + " is null.");
    }

    /// <summary>The finger hint put away, as every round starts.</summary>
    public void PutHintAway()
    {
        if (trailFinger != null)
        {
            trailFinger.Clear();
            trailFinger.Emitting = false;
        }
        objHints?.SetActive(false);
    }

    /// <summary>The banners as every round starts: the stage-clear extra shown, the ring-out hidden.</summary>
    public void ResetBanners()
    {
        textStageClearExt?.GameObject.SetActive(true);
        textRingout?.GameObject.SetActive(false);
    }

    public void HideRingout() => textRingout?.GameObject.SetActive(false);

    /// <summary>The countdown's pieces put away and the bottom stage title shown.</summary>
    public void PutCountdownAway()
    {
        ClearTrail();
        objHints?.SetActive(false);
        objTutoStages?.SetActive(false);
        textReady?.GameObject.SetActive(false);
        textGo?.GameObject.SetActive(false);
        ShowBottomStageNo(true);
    }

    /// <summary>The countdown opens: the stage kind's hint and the stage title pop in.</summary>
    public void BeginCountdown(int stage)
    {
        if (objTutoStages != null)
        {
            var t = objTutoStages.Transform;
            // The stage number doubles as a child index: with 1, the second child is shown and its
            // siblings are hidden. A number without a matching child hides them all. The
            // children's order in the scene therefore matters.
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i == stage);
            objTutoStages.SetActive(true);
        }
        textStageNo?.GameObject.SetActive(true);
        if (textStageNo != null) Pop(textStageNo.Transform, 0.6f, 1f, 0.45f, Ease.OutBack);
    }

    /// <summary>The finger hint, unless the player came back from a continue; the counter waits.</summary>
    public void StartHint(bool showHint)
    {
        // Clearing before emission starts keeps points of an earlier trail out of the new hint.
        // With showHint false nothing is switched off here, so the hint must already have been put
        // away.
        ClearTrail();
        if (showHint)
        {
            if (trailFinger != null) trailFinger.Emitting = true;
            objHints?.SetActive(true);
        }
        // The label's parent is switched rather than the label, so whatever sits beside the number
        // under that parent disappears with it.
        textCounter?.Transform.Parent?.GameObject.SetActive(false);
    }

    public void ShowReady()
    {
        textReady?.GameObject.SetActive(true);
        textGo?.GameObject.SetActive(false);
        // The pop ends at 1.5, so the label stays enlarged while shown; the next pop sets it back
        // to 1 before growing again.
        if (textReady != null) Pop(textReady.Transform, 1f, 1.5f, 0.5f, Ease.OutBack);
    }

    public void ShowGo()
    {
        textReady?.GameObject.SetActive(false);
        textGo?.GameObject.SetActive(true);
        if (textGo != null) Pop(textGo.Transform, 1f, 1.5f, 0.5f, Ease.OutBack);
    }

    /// <summary>The counter comes back for play.</summary>
    public void ShowCounter()
    {
        textCounter?.Transform.Parent?.GameObject.SetActive(true);
        animCounter?.Play(GameUI.TagCounterIdle);
        // Picks the icon, colour and title for the stage kind but leaves the number alone;
        // RefreshCounter writes that.
        SetupCounter();
    }

    /// <summary>The countdown's pieces go once play starts.</summary>
    public void EndCountdown()
    {
        if (trailFinger != null) trailFinger.Emitting = false;
        ClearTrail();
        objHints?.SetActive(false);
        textReady?.GameObject.SetActive(false);
        textGo?.GameObject.SetActive(false);
        objTutoStages?.SetActive(false);
        textStageNo?.GameObject.SetActive(false);
    }

    private void ClearTrail() => trailFinger?.Clear();

    // ----- counters and stage titles -----

    public void SetupCounter()
    {
        // Without a game manager the counter takes its kills look, matching the 0 that
        // RefreshCounter then shows.
        bool bonus = Gm != null && Gm.IsGameStage(GameStage.Bonus);
        textKillsTitle?.GameObject.SetActive(!bonus);
        if (iconCounter != null) iconCounter.Text = bonus ? sprCoin : sprKills;
        if (iconCounterBadge != null) iconCounterBadge.Color = bonus ? colorCoin : colorKills;
    }

    /// <summary>The counter's text for <paramref name="value"/> (<see cref="GameUI.CounterFormat"/>),
    /// as a string: the counter itself composes it in its label.</summary>
    public static string CounterText(int value) => string.Format(CultureInfo.InvariantCulture, GameUI.CounterFormat, value);

    public void RefreshCounter()
    {
        var g = Gm;
        // Bonus stages count the player's coins, other stages the round's kills. A missing player
        // anywhere along the chain counts as 0 coins.
        int value = g == null ? 0
            : g.IsGameStage(GameStage.Bonus) ? g.pm?.PlayerCtrl?.Data.CoinCounter ?? 0
            : g.Record.Kills;
        textCounter?.SetFormat(GameUI.CounterFormat, value);
        // A count of 0 is written without a pop, so resetting the counter stays still. Above 0
        // every call pops, even if the value has not changed.
        if (value > 0 && textCounter?.Transform.Parent is { } parent) Pop(parent, 1.5f, 1f, 0.5f, Ease.OutBounce);
    }

    public void ShowStageNo()
    {
        // The event check comes before the match check, and the plain stage kind is used when
        // neither applies.
        var g = Gm;
        string format;
        int number = 0;
        bool numbered; // the title's {0} is the number, or else left empty
        int icon;
        if (g != null && g.IsEventGame)
        {
            // The saved index starts at 0 and the shown number at 1: index 2 gives "STAGE 3" with
            // icon 0, while index 4 gives "BOSS STAGE" with icon 1 and no number.
            int i = Prefs.GetInt(PrefsKey.EventStageIndex, 0);
            format = At(gameStageContents, i == 4 ? 1 : 0);
            numbered = i != 4;
            if (numbered) number = i + 1;
            icon = i == 4 ? 1 : 0;
        }
        else if (g != null && g.IsMatchGame)
        {
            int i = Prefs.GetInt(PrefsKey.MatchStageIndex, 0);
            format = At(matchGameContents, i);
            numbered = false;
            icon = i == 4 ? 1 : 0;
        }
        else
        {
            var stage = g?.Stage ?? GameStage.Common;
            format = At(gameStageContents, (int)stage);
            numbered = stage == GameStage.Common;
            // With no game manager the stage counts as common and the number as 1, so the title
            // still reads "STAGE 1".
            if (numbered) number = g?.GetStageNo() ?? 1;
            icon = (int)stage;
        }
        ShowStageTitle(textStageNo, format, numbered, number);
        ShowStageTitle(textBottomStageNo, format, numbered, number);
        if (imgBottomIcon != null)
        {
            var glyph = icon >= 0 && icon < stageIcons.Length ? stageIcons[icon] : null;
            imgBottomIcon.Text = glyph ?? "";
            imgBottomIcon.Enabled = !string.IsNullOrEmpty(glyph);
        }
    }

    private static void ShowStageTitle(Label? label, string format, bool numbered, int number)
    {
        if (label == null) return;
        // An empty argument makes a {0} left in an unnumbered title vanish instead of showing a
        // stray 0.
        if (numbered) SafeFormat(label, format, number);
        else SafeFormat(label, format, "");
    }

    // ----- banners -----

    public void ShowVictory(bool isShow)
    {
        textVictory?.GameObject.SetActive(isShow);
        // Hiding leaves the texts and the extra line as they are; they are rewritten at the next
        // showing.
        if (!isShow || textVictory == null) return;
        var g = Gm;
        var stage = g?.Stage ?? GameStage.Common;
        int no = g?.GetStageNo() ?? 1;
        SafeFormat(textVictory, At(stageClearContents, (int)stage), no);
        var record = g?.Record;
        // The record keeps failures, so an extra is earned while its flag is still false: a boss
        // stage with IsFailNoMissBoss unset shows "NO MISS!". Common stages and a missing record
        // earn nothing.
        bool earned = record != null
            && ((stage == GameStage.Boss && !record.IsFailNoMissBoss) || (stage == GameStage.Bonus && !record.IsFailPerfectBonus));
        if (textStageClearExt != null)
        {
            if (earned) SafeFormat(textStageClearExt, At(stageClearExtents, (int)stage), no);
            else textStageClearExt.Text = "";
        }
        Pop(textVictory.Transform, 1.5f, 1f, 0.5f, easeVictory);
    }

    /// <summary>The ring-out banner stays hidden; a request to show it while the victory banner
    /// is up changes nothing.</summary>
    public void ShowRingOut(bool isShow)
    {
        if (isShow && textVictory != null && textVictory.GameObject.ActiveSelf) return;
        textRingout?.GameObject.SetActive(false);
    }

    public void ShowBottomStageNo(bool show) => objBottomStageNo?.SetActive(show);

    /// <summary>
    /// As an iterator this does nothing until it is first advanced; the round then starts during
    /// that step and no further frame is waited for.
    /// </summary>
    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.StartRound();
        yield break;
    }

    // ----- helpers -----

    private static string At(string[] table, int i) => table != null && i >= 0 && i < table.Length ? table[i] ?? "" : "";

    // A phrase that is no format shows as written.
    private static void SafeFormat<T>(Label label, string format, T arg)
    {
        try
        {
            label.SetFormat(format, arg);
        }
        catch (FormatException)
        {
            label.Text = format;
        }
    }

    private static void Pop(Transform t, float from, float to, float duration, Ease ease)
    {
        // An earlier tween on this transform has to end first, or it would go on writing the scale
        // against the new one. Setting the start scale afterwards makes a pop interrupted halfway
        // begin cleanly: the victory banner jumps to 1.5 and settles at 1.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(from, from, 1f);
        t.DOScale(new Vector3(to, to, 1f), duration).SetEase(ease);
    }
}
