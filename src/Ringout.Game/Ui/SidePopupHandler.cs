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
    public const float DelayToDisplayTime = 1f;
    public const string KillDisplayFormat = "<color=#ff0000>KILL!<color=#ffffff>";
    public const string ComboDisplayFormat = "<size=130%><color=yellow>{0}<size=100%>HIT COMBO!<color=#ffffff>{1}";

    private Label? textSide;
    private RectTransform? rectText;
    private RectTransform? rectBase;
    private Vector2 extraBound;
    private Vector2 offsetImage;
    private Vector2 offsetText;
    private readonly Ease entryEaseType = Ease.OutElastic;
    private readonly Ease outEaseType = Ease.InExpo;
    private readonly float displayTime = 2f;
    private readonly float easeTime = 1f;
    private readonly string keyPopKill = "POP_KILL";
    private readonly string keyPopCombo = "POP_HITCOMBO";
    private GameManager? gm;
    private bool given;

    // Builders kept for the whole run: collecting names grows them once and then reuses them.
    private readonly StringBuilder kills = new(256);
    private readonly StringBuilder combos = new(256);
    private readonly List<string> comboNames = new(8);
    private int comboCount;
    private bool doKills;
    private bool isDisPlay;
    private bool isDisPlayKills;
    private float delayTimer = -1f;
    private Coroutine? entry;
    private Routine? entryPass;
    private bool entryShowsKills;
    private Tween? move;

    /// <summary>
    /// Hands the popup its plate and text and where they sit: the plate grows by
    /// <paramref name="extraBound"/> around the text and comes to rest <paramref name="offsetImage"/>
    /// in from the edge. The builder calls this once, before the popup wakes.
    /// </summary>
    internal void Init(Label? textSide, RectTransform? rectText, RectTransform? rectBase, Vector2 extraBound, Vector2 offsetImage, Vector2 offsetText)
    {
        BuiltOnce.Mark(ref given, this);
        this.textSide = textSide;
        this.rectText = rectText;
        this.rectBase = rectBase;
        this.extraBound = extraBound;
        this.offsetImage = offsetImage;
        this.offsetText = offsetText;
    }

    /// <summary>A list is sliding in, showing or sliding out.</summary>
    public bool IsDisplaying => isDisPlay;

    /// <summary>The list showing is of kills (not of a combo).</summary>
    public bool IsDisplayingKills => isDisPlayKills;

    /// <summary>Names collected for the combo being gathered.</summary>
    public int ComboCount => comboCount;

    /// <summary>Combos shown with more than one hit since the popup was made (tests and the report read it).</summary>
    public int CombosBooked { get; private set; }

    /// <summary>The text of the last list shown (made as a string when read: tests and tools).</summary>
    public string LastShown => TextLabel.Text;

    /// <summary>The label the lists are shown in. A popup made without its plate still composes
    /// its lists, in a label of its own that nothing draws.</summary>
    internal Label TextLabel => textSide ?? (unplacedText ??= new Label());

    private Label? unplacedText;

    private GameManager? Gm => gm ?? GameManager.Find(Scene);

    private string Phrase(string key, string fallback) =>
        PhraseTable.Of(Scene).TryGet(key, out var text) ? text : fallback;

    /// <summary>Clears the lists for a new round and hides the popup.</summary>
    public void Initialize()
    {
        gm = GameManager.Find(Scene);
        doKills = isDisPlay = isDisPlayKills = false;
        delayTimer = -1f;
        comboCount = 0;
        kills.Clear();
        combos.Clear();
        comboNames.Clear();
        StopEntry();
        // Showings cut short (by the end of the last round, or by a new list replacing one still
        // showing, a few times a round at most) get their next ones made now, not in play.
        entryPass?.Prepare(3);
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
        if (showKills) TextLabel.SetText($"{kills}");
        else ShowComboText(TextLabel);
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
        entryShowsKills = showKills;
        entry = StartCoroutine((entryPass ??= new Routine(Entry)).Begin());
    }

    // The combo's text (the format is the phrase table's). A format of just the count and the
    // names is filled straight into the label's buffer; any other falls back to a formatted string.
    private void ShowComboText(Label label)
    {
        var format = Phrase(keyPopCombo, ComboDisplayFormat);
        int count = format.IndexOf("{0}", StringComparison.Ordinal);
        int names = format.IndexOf("{1}", StringComparison.Ordinal);
        if (count < 0 || names < count + 3 || Braces(format) != 4)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, format, comboCount, combos.ToString());
            return;
        }
        var f = format.AsSpan();
        label.SetText($"{f[..count]}{comboCount}{f[(count + 3)..names]}{combos}{f[(names + 3)..]}");
    }

    private static int Braces(string format)
    {
        int n = 0;
        foreach (char c in format)
            if (c is '{' or '}') n++;
        return n;
    }

    // The list slides in, stays, and slides out; it shows again and again in a round, so the
    // sequence keeps its loop between showings.
    private IEnumerator Entry()
    {
        while (true)
        {
            bool showKills = entryShowsKills;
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
            yield return Routine.Rest;
        }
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
