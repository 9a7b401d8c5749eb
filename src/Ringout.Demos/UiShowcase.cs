/*
 * Builds one UI canvas in code and either runs it live in a window or renders a fixed number of
 * frames to a PNG. Run opens the window first, then makes the font, sprite textures and renderer,
 * and calls Build, which assembles the object tree from UIFactory calls and the small helpers
 * below. Build returns a Parts object whose handles let a caller change or read the widgets, as
 * PoseForScreenshot does. In each pass of the loop the scene is stepped before the canvas is
 * drawn, so the private components CountUp, PopIn and CountdownClock update their labels, scale
 * and ring in time for that frame. The play icon ties Build to CreateSprites only through the
 * atlas and region names.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Input;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Engine;
using Ringout.Engine.UI;
using EColor = Ringout.Engine.Core.Color;
using Image = Ringout.Engine.UI.Image;

namespace Ringout.Demos;

/// <summary>
/// A screen that shows every piece of the UI toolkit in the game's look: a popping title banner,
/// counters that count up, a name field, a toggle pair, a scroll list of stages, a radial
/// countdown and a big button. Used to check the drawing by eye and by screenshot.
/// </summary>
public static class UiShowcase
{
    private static readonly EColor Ink = EColor.FromBytes(0x2E, 0x22, 0x5C);
    /// <summary>
    /// Also written out as #8C94B8 in the markup of StageRow, so the two have to change together.
    /// </summary>
    private static readonly EColor Muted = EColor.FromBytes(0x8C, 0x94, 0xB8);
    private static readonly EColor Orange = EColor.FromBytes(0xFF, 0x8A, 0x2B);
    private static readonly EColor Yellow = EColor.FromBytes(0xFF, 0xD9, 0x3D);
    private static readonly EColor Green = EColor.FromBytes(0x34, 0xD1, 0x67);
    private static readonly EColor Purple = EColor.FromBytes(0x7B, 0x5C, 0xFF);
    private static readonly EColor Card = EColor.FromBytes(0xFF, 0xFF, 0xFF);

    /// <summary>What the showcase built, for the run loop and the tests.</summary>
    public sealed class Parts
    {
        public required Canvas Canvas { get; init; }
        public required Button PlayButton { get; init; }
        public required Toggle LeftHand { get; init; }
        public required Toggle RightHand { get; init; }
        public required ScrollRect List { get; init; }
        public required InputField NameField { get; init; }
        /// <summary>
        /// The radial ring image itself, not the dark plate behind it, so its FillAmount shows how
        /// much time is left.
        /// </summary>
        public required Image Countdown { get; init; }
        public required Label CountdownDigits { get; init; }
        /// <summary>
        /// Raised by the click listener that Build adds to PlayButton.
        /// </summary>
        public int Clicks { get; set; }
    }

    /// <summary>Builds the showcase canvas in <paramref name="scene"/>.</summary>
    public static Parts Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas(scene, "Showcase");
        var root = canvas.RectTransform;

        // Sky backdrop with a few soft bubbles.
        var sky = UIFactory.CreateStretched(root, "Sky").GameObject.AddComponent<Image>();
        sky.Gradient = GradientDirection.Vertical;
        sky.Color = EColor.FromBytes(0x3D, 0x6B, 0xF2);
        sky.GradientColor = EColor.FromBytes(0x6C, 0xD4, 0xFF);
        // A full-screen image would otherwise be a pointer target across the whole canvas.
        sky.RaycastTarget = false;
        Bubble(root, new Vector2(-420, 700), 260, 0.10f);
        Bubble(root, new Vector2(430, 420), 340, 0.08f);
        Bubble(root, new Vector2(-380, -620), 300, 0.07f);
        Bubble(root, new Vector2(460, -260), 180, 0.10f);

        // Counters in the top corners.
        var level = Pill(root, "Level", new Vector2(0, 1), new Vector2(40, -36), Purple, "Lv");
        level.GameObject.AddComponent<CountUp>().Setup(level, "{0}", 12, 0.8f);
        var stars = Pill(root, "Stars", new Vector2(1, 1), new Vector2(-40, -36), Orange, "★");
        // N0 with the invariant culture groups thousands by comma, so the count ends at 12,450 on
        // a machine of any locale.
        stars.GameObject.AddComponent<CountUp>().Setup(stars, "{0:N0}", 12450, 1.4f);

        // Title banner that pops in.
        var banner = UIFactory.CreatePanel(root, "Banner", new Vector2(840, 190), Yellow, 56);
        Anchor(banner.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -255));
        banner.Gradient = GradientDirection.Vertical;
        // Replaces the yellow passed to CreatePanel; yellow returns on the next line as the other
        // end of the gradient.
        banner.Color = Orange;
        banner.GradientColor = Yellow;
        banner.OutlineWidth = 8;
        banner.OutlineColor = EColor.FromBytes(0xFF, 0xF4, 0xC2);
        var lip = banner.GameObject.AddComponent<Shadow>();
        lip.EffectColor = EColor.FromBytes(0xC2, 0x4E, 0x12);
        lip.EffectDistance = new Vector2(0, -14);
        var title = UIFactory.CreateLabel(banner.RectTransform, "Title", "RINGOUT!", 118, new Vector2(800, 170));
        title.Outline = true;
        title.OutlineWidth = 11;
        title.OutlineColor = EColor.FromBytes(0x8A, 0x2C, 0x05);
        title.Shadow = true;
        title.ShadowOffset = new Vector2(0, -8);
        title.UseGradient = true;
        title.GradientTop = EColor.White;
        title.Color = EColor.FromBytes(0xFF, 0xF0, 0x9A);
        // The title is a child of the banner, so scaling the banner carries the text along.
        banner.GameObject.AddComponent<PopIn>().Duration = 0.5f;

        // Player card: name field and the hand toggles.
        var player = CardPanel(root, "PlayerCard", new Vector2(960, 400), new Vector2(0, -420));
        CardHeader(player, "PLAYER", Purple);
        var nameRow = UIFactory.CreateRect(player, "NameRow", new Vector2(880, 110));
        Anchor(nameRow, new Vector2(0.5f, 1f), new Vector2(0, -150));
        var nameCaption = UIFactory.CreateLabel(nameRow, "Caption", "NAME", 44, new Vector2(200, 110), Ink);
        Anchor(nameCaption.RectTransform, new Vector2(0, 0.5f), new Vector2(100, 0));
        var field = NameField(nameRow, new Vector2(660, 104));
        Anchor(field.RectTransform, new Vector2(1, 0.5f), new Vector2(-330, 0));

        var handRow = UIFactory.CreateRect(player, "HandRow", new Vector2(880, 110));
        Anchor(handRow, new Vector2(0.5f, 1f), new Vector2(0, -290));
        var handCaption = UIFactory.CreateLabel(handRow, "Caption", "HAND", 44, new Vector2(200, 110), Ink);
        Anchor(handCaption.RectTransform, new Vector2(0, 0.5f), new Vector2(100, 0));
        var (track, left, right) = TogglePair(handRow, new Vector2(660, 104), "LEFT", "RIGHT");
        Anchor(track, new Vector2(1, 0.5f), new Vector2(-330, 0));

        // Stage list.
        var listCard = CardPanel(root, "StageCard", new Vector2(960, 690), new Vector2(0, -860));
        CardHeader(listCard, "STAGES", EColor.FromBytes(0x2F, 0xB5, 0xF5));
        var scroll = UIFactory.CreateScrollList(listCard, "List", new Vector2(900, 560), out var content, spacing: 14);
        Anchor(scroll.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2(0, 310));
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new Padding(6, 6, 8, 8);
        string[] fields = { "Sunny Field", "Candy Hills", "Frost Ring", "Lava Bowl", "Sky Garden" };
        // Twenty rows at 112 units are 2240 units before spacing, far more than the 560 of the
        // list, so there is always something to scroll. The modulo reuses the five names: row
        // index 7 gets fields[2], "Frost Ring".
        for (int i = 0; i < 20; i++) StageRow(content, i, fields[i % fields.Length]);

        // Bottom: radial countdown and the big button.
        var (clock, digits) = Countdown(root, new Vector2(-330, 215));
        var play = UIFactory.CreateButton(root, "Play", "PLAY", new Vector2(560, 200), Green);
        Anchor(play.RectTransform, new Vector2(0.5f, 0f), new Vector2(130, 215));
        var playImage = play.GetComponent<Image>()!;
        playImage.Gradient = GradientDirection.Vertical;
        playImage.GradientColor = EColor.FromBytes(0x6C, 0xF0, 0x8A);
        playImage.OutlineWidth = 6;
        playImage.OutlineColor = EColor.FromBytes(0xC8, 0xFF, 0xD6);
        var playLabel = play.GetComponentInChildren<Label>()!;
        playLabel.FontSize = playLabel.MaxSize = 96;
        playLabel.OutlineColor = EColor.FromBytes(0x0E, 0x5E, 0x2A);
        playLabel.OutlineWidth = 9;
        // Brings the left edge of the text in, leaving room for the 96-unit icon that is placed
        // near the left end of the button.
        playLabel.RectTransform.OffsetMin = new Vector2(90, 0);
        var icon = UIFactory.CreateRect(play.RectTransform, "Icon", new Vector2(96, 96)).GameObject.AddComponent<Image>();
        // The sprite holds only an atlas name, a region name and a size. Its pixels are found
        // through the set that CreateSprites fills and Run gives to the renderer.
        icon.Sprite = PlayIconSprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Anchor(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(110, 0));
        // The button stays at its small starting scale for 0.25 s, then grows for the default 0.45
        // s, so it settles at 0.7 s, after the banner's 0.5 s.
        play.GameObject.AddComponent<PopIn>().Delay = 0.25f;

        var parts = new Parts
        {
            Canvas = canvas,
            PlayButton = play,
            LeftHand = left,
            RightHand = right,
            List = scroll,
            NameField = field,
            Countdown = clock,
            CountdownDigits = digits,
        };
        // The lambda captures parts, so it can only be added once that object exists, and clicks
        // are counted on the same instance the caller receives.
        play.OnClick.AddListener(() => parts.Clicks++);
        return parts;
    }

    /// <summary>The sprite of the play icon; <see cref="CreateSprites"/> makes its texture.</summary>
    public static readonly Sprite PlayIconSprite = new("showcase", "play", new Vector2(128, 128));

    /// <summary>Generates the showcase's sprite textures (needs a window).</summary>
    public static SpriteAtlasSet CreateSprites()
    {
        var set = new SpriteAtlasSet();
        // Transparent white rather than transparent black: when resizing or bilinear filtering
        // mixes edge pixels with the background, the colour stays white and no dark fringe
        // appears.
        var img = Raylib.GenImageColor(128, 128, new Color(255, 255, 255, 0));
        // A play triangle, drawn twice as big and shrunk so its edges come out smooth.
        var big = Raylib.GenImageColor(512, 512, new Color(255, 255, 255, 0));
        Raylib.ImageDrawTriangle(ref big, new Vector2(120, 56), new Vector2(120, 456), new Vector2(460, 256), new Color(255, 255, 255, 255));
        // The working image is four times the target size on each side, so the triangle's span of
        // 120 to 460 across and 56 to 456 down becomes 30 to 115 and 14 to 114. Shrinking blends
        // the hard edge pixels into partly transparent ones.
        Raylib.ImageResize(ref big, 128, 128);
        Raylib.ImageDraw(ref img, big, new Rectangle(0, 0, 128, 128), new Rectangle(0, 0, 128, 128), new Color(255, 255, 255, 255));
        Raylib.UnloadImage(big);
        // Uploads to the GPU, which is why a window must be open. The texture has its own copy of
        // the pixels, so the image can be unloaded right after.
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        // These names must equal the ones in PlayIconSprite, or the icon has no matching region.
        set.AddAtlas("showcase", tex);
        set.AddRegion("showcase", "play", new Rectangle(0, 0, 128, 128));
        return set;
    }

    /// <summary>
    /// Opens a window and runs the showcase. With <paramref name="screenshot"/> it runs
    /// <paramref name="frames"/> frames at a fixed 1/60 s, puts the screen in a telling state,
    /// writes a PNG and closes; otherwise it runs until the window is closed.
    /// </summary>
    public static void Run(string? screenshot = null, int frames = 90, int width = 540, int height = 960)
    {
        // Runs before anything else touches the window system and outside the try, so a failure
        // here throws without CloseWindow being called for a window that never opened.
        if (!Ringout.Desktop.Window.DisplayConnection.Hold()) throw new InvalidOperationException("The window could not be opened: no display answers.");
        // Raylib reads these flags when it creates the window, and multisampling cannot be turned
        // on later, so the call has to precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Ringout UI");
        Raylib.SetTargetFPS(60);
        try
        {
            // These using declarations sit inside the try so that they are disposed, in reverse
            // order, before the finally block closes the window. GPU resources can only be
            // released while its graphics context still exists.
            using var font = GameFont.LoadSystem();
            using var text = new TextRenderer(font);
            using var sprites = CreateSprites();
            var renderer = new CanvasRenderer(text, sprites);
            var scene = new Scene("UiShowcase");
            scene.Input.Source = new RaylibInputSource();
            var ui = UISystem.For(scene);
            ui.Font = font;
            var parts = Build(scene);

            int frame = 0;
            while (!Raylib.WindowShouldClose())
            {
                // Read again in every pass because the window can be resized, and set before
                // RunFrame so that the scene works with the current size.
                scene.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // A fixed step makes the captured state independent of the machine's speed: the
                // default 90 frames always stand for 1.5 s, just past the 1.4 s that the longest
                // counter needs.
                float dt = screenshot != null ? 1f / 60f : Raylib.GetFrameTime();
                // With 90 frames the pose is set when frame is 80, before that pass is stepped,
                // which leaves ten passes for the scene to react before the capture. With fewer
                // than 10 frames the number is negative and the pose is not applied.
                if (screenshot != null && frame == frames - 10) PoseForScreenshot(parts);
                scene.RunFrame(dt);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 90, 220, 255));
                renderer.Draw(ui);
                frame++;
                if (screenshot != null && frame >= frames)
                {
                    // Raylib collects draw calls in a batch and normally submits them in
                    // EndDrawing. Flushing here puts the whole canvas into the framebuffer before
                    // it is read back, and the read comes before the buffers are swapped.
                    Rlgl.DrawRenderBatchActive();
                    var shot = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(shot, screenshot);
                    Raylib.UnloadImage(shot);
                    // The break skips the two calls at the bottom of the loop, so the frame is
                    // closed here in the same order.
                    Raylib.EndDrawing();
                    scene.EndFrame();
                    break;
                }
                Raylib.EndDrawing();
                scene.EndFrame();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A typed name with the caret showing, the list scrolled a little.</summary>
    public static void PoseForScreenshot(Parts parts)
    {
        parts.NameField.Text = "Champion";
        parts.NameField.ActivateInputField();
        // Set through IsOn, not by recolouring, so the toggle's own change listener restyles the
        // label.
        parts.RightHand.IsOn = true;
        // A row takes 112 units plus 14 of spacing, so 190 is about one and a half rows and the
        // top of the list shows a cut row, which makes the clipping visible.
        parts.List.Content!.AnchoredPosition = new Vector2(0, 190);
    }

    // ----- pieces -----

    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        // Both anchors on one point means the element keeps its own size and position is an offset
        // from that point of the parent. The pivot is left alone, so callers that need another one
        // set it themselves.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Skips Anchor, so the position is measured from the default anchor that CreateRect gives.
    /// </summary>
    private static void Bubble(RectTransform root, Vector2 at, float size, float alpha)
    {
        var b = UIFactory.CreateRect(root, "Bubble", new Vector2(size, size)).GameObject.AddComponent<Image>();
        b.Shape = ImageShape.Circle;
        b.Color = EColor.White.WithAlpha(alpha);
        b.RaycastTarget = false;
        b.RectTransform.AnchoredPosition = at;
    }

    /// <summary>
    /// Returns the empty value label, not the pill, so that the caller can attach a CountUp to it.
    /// </summary>
    private static Label Pill(RectTransform root, string name, Vector2 corner, Vector2 offset, EColor color, string icon)
    {
        var pill = UIFactory.CreatePanel(root, name, new Vector2(330, 96), EColor.FromBytes(0x1E, 0x1A, 0x4A).WithAlpha(0.55f), 48);
        // The corner serves as pivot and anchor alike, so the offset runs from the parent's corner
        // to the same corner of the pill. With (0, 1) and (40, -36) the pill's top left corner
        // lies 40 right of and 36 below the canvas's.
        pill.RectTransform.Pivot = corner;
        Anchor(pill.RectTransform, corner, offset);
        var dot = UIFactory.CreateRect(pill.RectTransform, "Dot", new Vector2(76, 76)).GameObject.AddComponent<Image>();
        dot.Shape = ImageShape.Circle;
        dot.Color = color;
        dot.OutlineWidth = 5;
        dot.OutlineColor = EColor.White.WithAlpha(0.9f);
        Anchor(dot.RectTransform, new Vector2(0, 0.5f), new Vector2(48, 0));
        var glyph = UIFactory.CreateLabel(dot.RectTransform, "Icon", icon, 40, new Vector2(76, 76));
        glyph.Outline = true;
        glyph.OutlineWidth = 5;
        // Derived from the tint, so a new pill colour brings a matching darker outline with it.
        glyph.OutlineColor = EColor.Lerp(color, EColor.Black, 0.5f);
        var label = UIFactory.CreateLabel(pill.RectTransform, "Value", "", 50, new Vector2(240, 90));
        label.Wrap = false;
        label.AutoSize = true;
        label.MaxSize = 52;
        Anchor(label.RectTransform, new Vector2(1, 0.5f), new Vector2(-134, 0));
        label.Alignment = TextAnchor.MiddleCenter;
        label.Outline = true;
        label.OutlineWidth = 6;
        return label;
    }

    private static RectTransform CardPanel(RectTransform root, string name, Vector2 size, Vector2 top)
    {
        var card = UIFactory.CreatePanel(root, name, size, Card, 52);
        // Pivot at the top centre, so the given offset places the top edge and a change of height
        // grows the card downwards only.
        card.RectTransform.Pivot = new Vector2(0.5f, 1f);
        Anchor(card.RectTransform, new Vector2(0.5f, 1f), top);
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = EColor.FromBytes(0x12, 0x1C, 0x5C).WithAlpha(0.28f);
        shadow.EffectDistance = new Vector2(0, -16);
        shadow.Softness = 14;
        card.RaycastTarget = true;
        return card.RectTransform;
    }

    private static void CardHeader(RectTransform card, string text, EColor color)
    {
        var tab = UIFactory.CreatePanel(card, "Header", new Vector2(420, 86), color, 43);
        Anchor(tab.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, 0));
        var lip = tab.GameObject.AddComponent<Shadow>();
        lip.EffectColor = EColor.Lerp(color, EColor.Black, 0.35f);
        lip.EffectDistance = new Vector2(0, -8);
        var label = UIFactory.CreateLabel(tab.RectTransform, "Text", text, 54, new Vector2(400, 86));
        label.Outline = true;
        label.OutlineWidth = 7;
        label.OutlineColor = EColor.Lerp(color, EColor.Black, 0.55f);
    }

    private static InputField NameField(RectTransform parent, Vector2 size)
    {
        var bg = UIFactory.CreatePanel(parent, "NameField", size, EColor.FromBytes(0xF3, 0xF5, 0xFF), size.Y * 0.5f);
        bg.OutlineWidth = 5;
        bg.OutlineColor = EColor.FromBytes(0xC6, 0xCE, 0xEE);
        var field = bg.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 15;
        // A scale of 1 switches off the shrink on press that the toggles and rows have, so the
        // text does not move under the caret.
        field.PressedScale = 1f;
        var label = UIFactory.CreateLabel(bg.RectTransform, "Text", "", 50, size, Ink);
        label.RectTransform.StretchToParent();
        // With the matching OffsetMax below, this insets the text by 44 on both sides, leaving 572
        // of the 660 units; it keeps letters off the rounded ends.
        label.RectTransform.OffsetMin = new Vector2(44, 0);
        label.RectTransform.OffsetMax = new Vector2(-44, 0);
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        var placeholder = UIFactory.CreateLabel(bg.RectTransform, "Placeholder", "Your name", 50, size, Muted);
        placeholder.RectTransform.StretchToParent();
        placeholder.RectTransform.OffsetMin = new Vector2(44, 0);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Bold = false;
        field.TextComponent = label;
        field.Placeholder = placeholder;
        field.CaretColor = Purple;
        field.CaretWidth = 6;
        // Comes after the text and placeholder labels are assigned, so the field already has both
        // when it takes its starting value.
        field.SetTextWithoutNotify("");
        return field;
    }

    private static (RectTransform, Toggle, Toggle) TogglePair(RectTransform parent, Vector2 size, string a, string b)
    {
        var track = UIFactory.CreatePanel(parent, "Track", size, EColor.FromBytes(0xE4, 0xE8, 0xF7), size.Y * 0.5f);
        var group = track.GameObject.AddComponent<ToggleGroup>();
        var hz = track.GameObject.AddComponent<HorizontalLayoutGroup>();
        hz.Padding = new Padding(8);
        hz.Spacing = 8;
        var left = Segment(track.RectTransform, a, group);
        var right = Segment(track.RectTransform, b, group);
        // Done last, when both segments are in the group and their listeners are attached; the
        // label of the left one gets its selected look through that listener.
        left.IsOn = true;
        return (track.RectTransform, left, right);
    }

    private static Toggle Segment(RectTransform track, string text, ToggleGroup group)
    {
        // Created with no size of its own, because the layout group on the track sets it. Padding
        // takes 16 and spacing 8 of the 660 units, so equal shares are 318 wide.
        var seg = UIFactory.CreateRect(track, text, Vector2.Zero);
        // An invisible image that covers the whole segment and receives the pointer. The visible
        // highlight is shown only when selected and is excluded from hits, so it cannot do this
        // job.
        var hit = seg.GameObject.AddComponent<Image>();
        hit.Color = EColor.Clear;
        var on = UIFactory.CreateStretched(seg, "On").GameObject.AddComponent<Image>();
        on.Shape = ImageShape.RoundedRectangle;
        // Half the segment's height: the 104-unit track less 8 of padding above and below leaves
        // 88. Changing the track height or padding calls for a new value.
        on.CornerRadius = 44;
        on.Gradient = GradientDirection.Vertical;
        on.Color = Orange;
        on.GradientColor = EColor.FromBytes(0xFF, 0xB3, 0x47);
        on.RaycastTarget = false;
        var onLip = on.GameObject.AddComponent<Shadow>();
        onLip.EffectColor = EColor.FromBytes(0xC9, 0x57, 0x0E);
        onLip.EffectDistance = new Vector2(0, -6);
        var label = UIFactory.CreateLabel(seg, "Label", text, 46, Vector2.Zero, Muted);
        label.RectTransform.StretchToParent();
        label.OutlineColor = EColor.FromBytes(0x8E, 0x3A, 0x05);
        label.OutlineWidth = 6;
        var toggle = seg.GameObject.AddComponent<Toggle>();
        toggle.Graphic = on;
        toggle.TargetGraphic = on;
        toggle.PressedScale = 0.95f;
        toggle.OnValueChanged.AddListener(isOn => StyleSegment(label, isOn));
        toggle.Group = group;
        // The listener runs on changes only, so the unselected look has to be applied once by
        // hand.
        StyleSegment(label, false);
        return toggle;
    }

    /// <summary>
    /// Switches only colour and outline visibility; the outline's colour and width were fixed in
    /// Segment and stay unused while the segment is off.
    /// </summary>
    private static void StyleSegment(Label label, bool isOn)
    {
        label.Color = isOn ? EColor.White : Muted;
        label.Outline = isOn;
    }

    /// <summary>
    /// The index counts from zero and drives the stripe, the badge colour and the score, while the
    /// texts show i + 1.
    /// </summary>
    private static void StageRow(RectTransform content, int i, string field)
    {
        var row = UIFactory.CreatePanel(content, "Row" + i, new Vector2(880, 112),
            i % 2 == 0 ? EColor.FromBytes(0xF1, 0xF5, 0xFF) : EColor.FromBytes(0xE5, 0xEC, 0xFF), 30);
        var badgeColor = i switch
        {
            0 => EColor.FromBytes(0xFF, 0xC2, 0x1F),
            1 => EColor.FromBytes(0xB7, 0xC3, 0xD9),
            2 => EColor.FromBytes(0xE0, 0x8A, 0x4C),
            _ => EColor.FromBytes(0x5B, 0x8C, 0xFF),
        };
        var badge = UIFactory.CreateRect(row.RectTransform, "Badge", new Vector2(80, 80)).GameObject.AddComponent<Image>();
        badge.Shape = ImageShape.Circle;
        badge.Color = badgeColor;
        badge.OutlineWidth = 5;
        badge.OutlineColor = EColor.White;
        badge.RaycastTarget = false;
        Anchor(badge.RectTransform, new Vector2(0, 0.5f), new Vector2(64, 0));
        var number = UIFactory.CreateLabel(badge.RectTransform, "No", (i + 1).ToString(CultureInfo.InvariantCulture), 40, new Vector2(80, 80));
        number.Outline = true;
        number.OutlineWidth = 5;
        number.OutlineColor = EColor.Lerp(badgeColor, EColor.Black, 0.55f);
        // The field name goes into the markup as it is, so it should contain no tags of its own.
        // The colour in the tag is Muted, written in hex.
        var name = UIFactory.CreateLabel(row.RectTransform, "Name", $"Stage {i + 1}  <color=#8C94B8><size=80%>{field}</size></color>", 42, new Vector2(520, 100), Ink);
        name.Alignment = TextAnchor.MiddleLeft;
        name.Wrap = false;
        Anchor(name.RectTransform, new Vector2(0, 0.5f), new Vector2(390, 0));
        // Made-up but repeatable scores between 40 and 199: index 0 gives 40, index 4 gives 40 +
        // 148 = 188, and index 5 wraps, 185 % 160 = 25, to give 65.
        int score = 40 + (i * 37) % 160;
        var stars = UIFactory.CreateLabel(row.RectTransform, "Score", "★ " + score.ToString(CultureInfo.InvariantCulture), 42, new Vector2(200, 100), Orange);
        stars.Alignment = TextAnchor.MiddleRight;
        stars.Outline = true;
        stars.OutlineWidth = 4;
        stars.OutlineColor = EColor.White;
        Anchor(stars.RectTransform, new Vector2(1, 0.5f), new Vector2(-130, 0));
        // Makes the entire row pressable. No click listener is added, so a press shows only the
        // scale effect.
        var button = row.GameObject.AddComponent<Button>();
        button.PressedScale = 0.97f;
    }

    private static (Image, Label) Countdown(RectTransform root, Vector2 at)
    {
        var plate = UIFactory.CreateRect(root, "Countdown", new Vector2(230, 230)).GameObject.AddComponent<Image>();
        plate.Shape = ImageShape.Circle;
        plate.Color = EColor.FromBytes(0x2A, 0x20, 0x5E);
        plate.RaycastTarget = false;
        Anchor(plate.RectTransform, new Vector2(0.5f, 0f), at);
        var lip = plate.GameObject.AddComponent<Shadow>();
        lip.EffectColor = EColor.FromBytes(0x12, 0x0C, 0x33).WithAlpha(0.6f);
        lip.EffectDistance = new Vector2(0, -10);
        var ring = UIFactory.CreateRect(plate.RectTransform, "Fill", new Vector2(200, 200)).GameObject.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.Gradient = GradientDirection.Vertical;
        ring.Color = Orange;
        ring.GradientColor = Yellow;
        ring.RaycastTarget = false;
        // Covers the middle of the filled disc, so that a band of (200 - 146) / 2 = 27 units
        // remains visible as a ring.
        var hole = UIFactory.CreateRect(plate.RectTransform, "Hole", new Vector2(146, 146)).GameObject.AddComponent<Image>();
        hole.Shape = ImageShape.Circle;
        // Copies the plate's colour so that the disc reads as an opening; it follows if the plate
        // is recoloured.
        hole.Color = plate.Color;
        hole.RaycastTarget = false;
        var digits = UIFactory.CreateLabel(plate.RectTransform, "Digits", "5", 96, new Vector2(146, 146));
        digits.Outline = true;
        digits.OutlineWidth = 8;
        digits.Shadow = true;
        var countdown = plate.GameObject.AddComponent<CountdownClock>();
        // Assigned after the component is added; CountdownClock checks both references for null
        // and so tolerates the gap.
        countdown.Fill = ring;
        countdown.Digits = digits;
        return (ring, digits);
    }

    // ----- tiny animations (the game's screens use the tween system) -----

    /// <summary>Shows a number that counts up to its target with an ease-out.</summary>
    private sealed class CountUp : Component
    {
        private Label? label;
        private string format = "{0}";
        private int target;
        private float duration = 1f;
        /// <summary>
        /// Seconds counted so far, capped at duration; reaching it ends the updates.
        /// </summary>
        private float t;

        /// <summary>
        /// Writes the zero at once, so the label is not blank before the first Update. It does not
        /// reset the elapsed time, so each component is meant for one Setup call, and a duration of
        /// 0 leaves the label at zero.
        /// </summary>
        public void Setup(Label l, string fmt, int value, float seconds)
        {
            label = l;
            format = fmt;
            target = value;
            duration = seconds;
            l.Text = string.Format(CultureInfo.InvariantCulture, format, 0);
        }

        protected override void Update()
        {
            if (label == null || t >= duration) return;
            t = MathF.Min(duration, t + Time.UnscaledDeltaTime);
            // Cubic ease-out, fast at first and slow at the end. Halfway through, k = 1 - 0.5³ =
            // 0.875, so a target of 12450 already shows 10,894. At t = duration k is exactly 1 and
            // the target itself is shown.
            float k = 1f - MathF.Pow(1f - t / duration, 3f);
            label.Text = string.Format(CultureInfo.InvariantCulture, format, (int)MathF.Round(target * k));
        }
    }

    /// <summary>Pops the object in: scale from small to full with an ease-out-back overshoot.</summary>
    private sealed class PopIn : Component
    {
        /// <summary>
        /// Includes the delay, so the animation ends at Delay + Duration rather than at Duration.
        /// </summary>
        private float t;

        public float Duration { get; set; } = 0.45f;
        public float Delay { get; set; }

        /// <summary>
        /// Shrinks the object before its first update, so it does not flash at full size, even
        /// while a delay is running.
        /// </summary>
        protected override void Start() => Apply(0f);

        protected override void Update()
        {
            if (t >= Delay + Duration) return;
            t += Time.UnscaledDeltaTime;
            // The clamp holds progress at 0 during the delay and at 1 in the last step, so a long
            // frame cannot push the scale past its end value. Duration must be above zero because
            // it is the divisor.
            Apply(Math.Clamp((t - Delay) / Duration, 0f, 1f));
        }

        private void Apply(float p)
        {
            const float c1 = 1.70158f, c3 = c1 + 1f;
            // At p = 0 the terms cancel to 0, and at p = 1 both powers vanish and leave 1. In
            // between it passes 1, peaking near 1.1 at about p = 0.58, which is the overshoot.
            float e = 1f + c3 * MathF.Pow(p - 1f, 3f) + c1 * MathF.Pow(p - 1f, 2f);
            // Maps the curve onto scales from 0.2 to 1, so the peak of 1.1 becomes a scale of
            // about 1.08.
            float s = 0.2f + 0.8f * e;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>A looping continue-style countdown: whole seconds in the middle, the ring running out.</summary>
    private sealed class CountdownClock : Component
    {
        /// <summary>
        /// Just under 6 so that the floored seconds start at 5: that digit shows for 0.9 s and 4
        /// down to 0 for a full second each.
        /// </summary>
        private const float Length = 5.9f;
        private static readonly string[] DigitText = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
        private float timer = Length;
        /// <summary>
        /// Matches no real second, so the first update with a label always writes a digit.
        /// </summary>
        private int lastSec = -1;

        public Image? Fill { get; set; }
        public Label? Digits { get; set; }

        protected override void Update()
        {
            timer -= Time.DeltaTime;
            // Adding the length instead of resetting to it keeps the overrun: -0.01 becomes 5.89
            // and the loop does not drift.
            if (timer < 0) timer += Length;
            // Stays within 0 to 5, which keeps the index inside DigitText even if one very long
            // step leaves the timer negative.
            int s = Math.Clamp((int)MathF.Floor(timer), 0, (int)Length);
            // Touches the label only when the digit changes. While Digits is null lastSec is not
            // updated, so a label assigned later still gets its digit.
            if (s != lastSec && Digits != null)
            {
                Digits.Text = DigitText[s];
                lastSec = s;
            }
            // Runs in every update, unlike the digit, so the ring shrinks smoothly from full to
            // empty over one loop.
            if (Fill != null) Fill.FillAmount = Math.Clamp(timer / Length, 0f, 1f);
        }
    }
}
