using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;
using Ringout.Engine.UI;
using Ringout.Game.Audio;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// The three volume sliders (master, effects, music) with their percentages. A change is heard at
/// once and saved when the player lets go; letting go of the master or effects slider plays a
/// short sample at the new level. The rows can sit inside another page (<see cref="BuildRows"/>)
/// or on a page of their own over everything (<see cref="BuildPage"/>).
/// </summary>
[Screen("volume", "the sound page: master, effects and music volume sliders")]
public sealed class VolumePanel : ScreenView
{
    public const int SortingOrder = 950;
    public static readonly VolumeKind[] Kinds = [VolumeKind.Master, VolumeKind.Sfx, VolumeKind.Music];
    private static readonly string[] Keys = ["VOLUME_MASTER", "VOLUME_SFX", "VOLUME_MUSIC"];
    private static readonly string[] Fallbacks = ["MASTER", "EFFECTS", "MUSIC"];

    internal GameObject? objLayout { get; init; }
    internal Button? btnBack { get; init; }
    internal Slider?[] sliders { get; init; } = new Slider?[3];
    internal Label?[] values { get; init; } = new Label?[3];
    [NonCloned] private GameAudio? audio;
    [NonCloned] private GameManager? gm;

    /// <summary>Runs when the page closes (the page that opened it takes the focus back).</summary>
    internal Action? CallbackClosed { get; set; }

    public bool IsShowing => objLayout != null && objLayout.ActiveInHierarchy;

    protected override void Awake()
    {
        btnBack?.OnClick.AddListener(Close);
        for (int i = 0; i < sliders.Length; i++)
        {
            var s = sliders[i];
            if (s == null) continue;
            var kind = Kinds[i];
            int row = i;
            s.OnValueChanged.AddListener(v =>
            {
                audio?.SetVolume(kind, v);
                ShowValue(row, v);
            });
            s.OnCommitted.AddListener(() =>
            {
                audio?.SaveVolumes();
                if (kind != VolumeKind.Music) GameEvents.Of(Scene).Raise(GameEvent.VolumePreview);
            });
        }
    }

    // Rows inside another page show the record as it stands whenever that page opens.
    protected override void OnEnable() => Refresh();

    /// <summary>Shows the page with the record's volumes, the focus on the first slider.</summary>
    public void Show()
    {
        Refresh();
        objLayout?.SetActive(true);
        if (objLayout != null && objLayout != GameObject)
        {
            var t = objLayout.Transform;
            Tweens.Kill(t);
            t.LocalScale = new Vector3(1.06f, 1.06f, 1f);
            t.DOScale(1f, 0.2f).SetEase(Ease.OutQuad).SetUpdate(true);
        }
        if (sliders[0] != null) UISystem.For(Scene).SetFocus(sliders[0]);
    }

    public void Close()
    {
        if (!IsShowing) return;
        objLayout?.SetActive(false);
        CallbackClosed?.Invoke();
    }

    /// <summary>Puts the sliders where the record stands (without telling anyone: nothing changed).</summary>
    public void Refresh()
    {
        if (gm == null) return;
        var d = gm.UserData.Data;
        for (int i = 0; i < sliders.Length; i++)
        {
            float v = GameAudio.GetVolume(d, Kinds[i]);
            sliders[i]?.Set(v, notify: false);
            ShowValue(i, v);
        }
    }

    private void ShowValue(int row, float v)
    {
        values[row]?.SetText($"{(int)MathF.Round(v * 100f)}%");
    }

    /// <summary>The page over a round, as the pause panel's settings button opens it.</summary>
    public override IEnumerator OpenSample(ScreenSample sample)
    {
        sample.StartRound();
        Show();
        yield break;
    }

    /// <summary>
    /// Builds the three rows into <paramref name="parent"/> (about 680 by 420 units), the view on
    /// <paramref name="holder"/>; the caller adds the view to its hub.
    /// </summary>
    public static VolumePanel BuildRows(GameObject holder, RectTransform parent, GameManager gm, GameAudio audio)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var (sliders, values) = Rows(parent);
        var panel = new VolumePanel { gm = gm, audio = audio, sliders = sliders, values = values };
        holder.AddComponent(panel);
        return panel;
    }

    private static (Slider?[] Sliders, Label?[] Values) Rows(RectTransform parent)
    {
        var sliders = new Slider?[Kinds.Length];
        var values = new Label?[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            float y = -70f - 150f * i;
            var label = UiKit.Plain(parent, Fallbacks[i], UiKit.Text(parent.GameObject.Scene, Keys[i], Fallbacks[i]), 48f, new Vector2(300f, 70f), UiKit.Ink, TextAnchor.MiddleLeft);
            UiKit.Place(label.RectTransform, new Vector2(0.5f, 1f), new Vector2(-180f, y));
            var value = UiKit.Plain(parent, Fallbacks[i] + "Value", "100%", 44f, new Vector2(160f, 70f), UiKit.InkSoft, TextAnchor.MiddleRight);
            UiKit.Place(value.RectTransform, new Vector2(0.5f, 1f), new Vector2(250f, y));
            values[i] = value;
            sliders[i] = BuildSlider(parent, Fallbacks[i] + "Slider", new Vector2(0f, y - 62f));
        }
        return (sliders, values);
    }

    /// <summary>A slider: a rounded track that catches the pointer, a coloured fill and a round handle.</summary>
    public static Slider BuildSlider(RectTransform parent, string name, Vector2 position)
    {
        var track = UiKit.Panel(parent, name, new Vector2(600f, 36f), UiKit.CardTint, 18f);
        UiKit.Place(track.RectTransform, new Vector2(0.5f, 1f), position);
        track.RaycastTarget = true;
        track.OutlineWidth = 3f;
        track.OutlineColor = UiKit.Grey;

        var fill = UiKit.Panel(track.RectTransform, "Fill", Vector2.Zero, UiKit.Sky, 18f);
        var fr = fill.RectTransform;
        fr.AnchorMin = Vector2.Zero;
        fr.AnchorMax = Vector2.One;
        fr.OffsetMin = Vector2.Zero;
        fr.OffsetMax = Vector2.Zero;
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = UiKit.Blue;

        var handle = UiKit.Circle(track.RectTransform, "Handle", 76f, UiKit.Yellow);
        handle.OutlineWidth = 6f;
        handle.OutlineColor = UiKit.Orange;
        var hr = handle.RectTransform;
        hr.AnchorMin = hr.AnchorMax = new Vector2(1f, 0.5f);
        hr.AnchoredPosition = Vector2.Zero;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.PressedScale = 1f;
        slider.FillRect = fr;
        slider.HandleRect = hr;
        slider.Set(1f, notify: false);
        return slider;
    }

    /// <summary>
    /// The sound page on its own canvas over the screens and the pause panel: a card with a title,
    /// the rows and a Back button; the back key closes it too.
    /// </summary>
    public static VolumePanel BuildPage(Scene scene, GameManager gm, GameAudio audio)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject(scene, "VolumePage");
        root.SetActive(false);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = Canvas.DefaultReferenceResolution;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;

        var layout = UIFactory.CreateStretched(rootRect, "Layout");
        UiKit.Fill(layout, "Backdrop", UiKit.Night.WithAlpha(0.6f), catchPointer: true);
        var card = UiKit.Panel(layout, "Card", new Vector2(760f, 860f), UiKit.Card, 64f, 18f);
        UiKit.Place(card.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var title = UiKit.Title(card.RectTransform, "Title", UiKit.Text(scene, "VOLUME_TITLE", "SOUND"), 100f, new Vector2(700f, 140f), UiKit.Yellow, UiKit.Ink, 10f);
        UiKit.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -110f));
        var rows = UiKit.Rect(card.RectTransform, "Rows", new Vector2(700f, 460f), new Vector2(0.5f, 1f), new Vector2(0f, -420f));
        // The rows are made before the Back button (the keys move through them in that order); the
        // view takes both once they are there.
        var (sliders, values) = Rows(rows);
        var back = UiKit.BigButton(card.RectTransform, "Back", UiKit.Text(scene, "VOLUME_BACK", "BACK"), new Vector2(460f, 130f), UiKit.Green, UiKit.GreenTop, Color.FromHex("#0F5A2A"), 56f);
        UiKit.Place(back.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 120f));
        var panel = new VolumePanel { gm = gm, audio = audio, sliders = sliders, values = values, btnBack = back, objLayout = layout.GameObject };
        root.AddComponent(panel);
        layout.GameObject.SetActive(false);
        layout.GameObject.AddComponent(new BackKeyHandler { gm = gm, target = layout.GameObject, boundAction = panel.Close });
        root.SetActive(true);
        return panel;
    }
}
