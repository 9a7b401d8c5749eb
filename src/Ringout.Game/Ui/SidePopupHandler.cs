using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Game;

namespace Ringout.Game.Ui;

/// <summary>
/// The list that slides in from the side of the screen during a round: the names of the
/// opponents the player has just knocked off ("KILL!"), or of the ones hit by one swing
/// ("N HIT COMBO!"). Names are collected for a short moment so one swing shows as one list; a
/// combo of more than one hit is booked into the counters when it shows.
/// </summary>
[Screens.Screen("sidepopup", "the side list of a two-hit combo over a round")]
public sealed class SidePopupHandler : Screens.ScreenView
{
    public Label? textSide;
    public RectTransform? rectText;
    public RectTransform? rectBase;
    public Vector2 extraBound;
    public Vector2 offsetImage;
    public Vector2 offsetText;
    public Ease entryEaseType = Ease.OutElastic;
    public Ease outEaseType = Ease.InExpo;
    public float displayTime = 2f;
    public float easeTime = 1f;
    public float DelayToDisplayTime = 1f;
    public string KillDisplayFormat = "<color=#ff0000>KILL!<color=#ffffff>";
    public string ComboDisplayFormat = "<size=130%><color=yellow>{0}<size=100%>HIT COMBO!<color=#ffffff>{1}";
    public string keyPopKill = "POP_KILL";
    public string keyPopCombo = "POP_HITCOMBO";
    public GameManager? gm;

    // Builders kept for the whole run: collecting names grows them once and then reuses them.
    private readonly StringBuilder kills = new(256);
    private readonly StringBuilder combos = new(256);
    private readonly List<string> comboNames = new(8);
    public int comboCount;
    public bool doKills;
    public bool isDisPlay;
    public bool isDisPlayKills;
    public float delayTimer = -1f;
    private Coroutine? entry;
    private Tween? move;

    /// <summary>Combos shown with more than one hit since the popup was made (tests and the report read it).</summary>
    public int CombosBooked { get; private set; }

    /// <summary>The text of the last list shown.</summary>
    public string LastShown { get; private set; } = "";

    private GameManager? Gm => gm ?? GameManager.Find(Scene);

    private string Phrase(string key, string fallback) =>
        PhraseTable.Of(Scene).TryGet(key, out var text) ? text : fallback;

    /// <summary>Clears the lists for a new round and hides the popup.</summary>
    public void Initialize()
    {
        doKills = isDisPlay = isDisPlayKills = false;
        delayTimer = -1f;
        comboCount = 0;
        kills.Clear();
        combos.Clear();
        comboNames.Clear();
        StopEntry();
        rectBase?.GameObject.SetActive(false);
    }

    /// <summary>An opponent the player knocked off has fallen. The name is a name tag's rich
    /// text (the rank badge, then the name already made literal), shown as it is.</summary>
    public void AddKillName(string name)
    {
        if (kills.Length == 0) kills.Append(Phrase(keyPopKill, KillDisplayFormat));
        kills.Append('\n').Append(name);
        doKills = true;
        delayTimer = DelayToDisplayTime;
    }

    /// <summary>The player's swing hit an opponent (its name tag's rich text, as for a kill).</summary>
    public void AddComboName(string name)
    {
        if (isDisPlay) return;
        if (comboNames.Count == 0) combos.Clear();
        foreach (var n in comboNames)
            if (string.Equals(n, name, StringComparison.Ordinal)) return;
        comboNames.Add(name);
        comboCount++;
        combos.Append('\n').Append(name);
        // One hit alone is no combo: the list only shows once a second name joins it.
        if (comboCount > 1) delayTimer = DelayToDisplayTime;
    }

    /// <summary>Every frame, from the hub.</summary>
    public void OnUpdate()
    {
        if (delayTimer <= 0f) return;
        delayTimer -= Time.DeltaTime;
        if (delayTimer > 0f) return;
        Display(doKills);
        doKills = false;
    }

    private void Display(bool showKills)
    {
        StopEntry();
        string text = showKills
            ? kills.ToString()
            : string.Format(CultureInfo.InvariantCulture, Phrase(keyPopCombo, ComboDisplayFormat), comboCount, combos.ToString());
        kills.Clear();
        combos.Clear();
        comboNames.Clear();
        if (!showKills && comboCount > 1)
        {
            var game = Gm;
            if (game != null)
            {
                game.Record.HitCombos += comboCount;
                game.UserData.AddHitCombos(comboCount);
                game.Skins.CheckCondOnAddCombo(game.UserData);
                CombosBooked++;
            }
        }
        comboCount = 0;
        LastShown = text;
        if (textSide != null) textSide.Text = text;
        entry = StartCoroutine(Entry(showKills));
    }

    private IEnumerator Entry(bool showKills)
    {
        isDisPlay = true;
        isDisPlayKills = showKills;
        rectBase?.GameObject.SetActive(true);
        yield return null;
        if (rectBase != null)
        {
            var size = Vector2.Zero;
            if (textSide != null) size = new Vector2(textSide.PreferredWidth, textSide.PreferredHeight);
            if (rectText != null)
            {
                rectText.SizeDelta = size;
                rectText.AnchoredPosition = new Vector2(size.X / 2f + offsetText.X, offsetText.Y);
            }
            rectBase.SizeDelta = size + extraBound;
            var start = new Vector2(rectBase.SizeDelta.X / 2f, -rectBase.SizeDelta.Y / 2f);
            rectBase.AnchoredPosition = start;
            move = rectBase.DOAnchorPos(new Vector2(offsetImage.X - rectBase.SizeDelta.X / 2f, -rectBase.SizeDelta.Y / 2f + offsetImage.Y), easeTime)
                .SetEase(entryEaseType);
            yield return WaitForSeconds.Of(easeTime + displayTime);
            move = rectBase.DOAnchorPos(start, 0.5f).SetEase(outEaseType);
            yield return WaitForSeconds.Of(0.5f);
        }
        else yield return WaitForSeconds.Of(easeTime + displayTime + 0.5f);
        isDisPlay = isDisPlayKills = false;
        rectBase?.GameObject.SetActive(false);
        entry = null;
        move = null;
    }

    public override IEnumerator OpenSample(Screens.ScreenSample sample)
    {
        sample.StartRound();
        yield return null;
        AddComboName("BUNNY");
        AddComboName("TURTLE");
        // No need to wait out the collecting moment to look at the list.
        delayTimer = Math.Min(delayTimer, 0.05f);
    }

    private void StopEntry()
    {
        if (entry != null) StopCoroutine(entry);
        entry = null;
        move?.Kill();
        move = null;
        isDisPlay = isDisPlayKills = false;
    }
}
