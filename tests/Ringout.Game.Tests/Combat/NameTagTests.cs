/*
 * Checks the name tags that HudController places over combatants: their text, visibility, position
 * on screen and the arrow shown when a combatant is out of view. TagStage builds a small scene
 * with a camera, a game state, a pool of combatants and the HUD, without running a round. Tests
 * normally call Initialize to create the tags, then ShowAllHud to reveal them, then move
 * combatants and step the scene or call DoSync directly. They share no stage: each test builds its
 * own, while GameManager.Adopt and the camera screen size are set through static calls.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Engine.UI;
using Ringout.Engine.UI.Text;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;
using Ringout.Testing;

namespace Ringout.Game.Tests.Combat;

/// <summary>
/// A 540 x 960 screen (canvas scale 0.5), a camera at the origin looking along +Z, a tag area
/// inset by (100, 150) canvas units, so its bounds run ±440 by ±810 around the screen centre,
/// and a pool of computer combatants standing 10 units in front of the camera.
/// </summary>
internal sealed class TagStage : IDisposable
{
    /// <summary>
    /// Plate offsets from the tag's own point: well above it while the combatant is in view, and
    /// slightly below it once the tag is pinned to an edge.
    /// </summary>
    public static readonly Vector2 Unbound = new(0f, 95f);
    public static readonly Vector2 Bound = new(0f, -10f);

    public TagStage(int cpus = 3, string playerName = "PLAYER")
    {
        Scene = new Scene("Tags", new GameRandom(3));
        Scene.Input.ScreenSize = new Vector2(540, 960);
        // The camera is told the same size as the input, because the projected points and the
        // canvas positions must refer to one screen.
        Camera.SetScreenSize(540, 960);
        var eye = new GameObject(Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        Eye = eye.AddComponent<Camera>();

        // The controller and the roster only hold the state the tags read: kept dormant, they
        // never wake, load data or drive a round.
        var controllers = new GameObject(Scene, "GameManager");
        controllers.SetActive(false);
        var player = controllers.AddComponent<IOGameController>();
        player.Data.SetupHudName(playerName, 9);
        Gm = controllers.AddComponent<GameManager>();
        GameManager.Adopt(Gm);
        // Tags are placed only during live play, so the stage starts in Gaming; a test that wants
        // them frozen changes this state.
        Gm.State = GameState.Gaming;
        Gm.pm = controllers.AddComponent<PlayerManager>();
        Gm.pm.Init(player, null, null, null, null, null);

        Pool = new GameObject(Scene, "CPU");
        // Log lines written while these bare combatants are put together are discarded.
        using (Log.Capture(static (_, _) => { }))
        {
            for (int i = 0; i < cpus; i++)
            {
                var cpu = new GameObject($"CPU{i + 1}", Pool.Transform).AddComponent<PlayerController>();
                // Rank icons start at 2, so Cpu(1) carries sprite 3, which the text checks rely
                // on.
                cpu.Data.SetupHudName($"Cpu{i + 1}", i + 2);
                // Combatants stand side by side at x = -1, 0, 1 and so on, in view at the start.
                cpu.Transform.Position = new Vector3(i - 1f, 0f, 10f);
            }
        }

        var canvas = UIFactory.CreateCanvas(Scene, "Game UI");
        // At scale 0.5 the canvas is 1080 by 1920 units. Half of that less the inset gives the
        // bounds: 540 - 100 = 440 and 960 - 150 = 810.
        Hud = HudController.Create(canvas.RectTransform, Pool, new Vector2(0f, -40f), new Vector2(100f, 150f), Unbound, Bound);
    }

    public Scene Scene { get; }
    public Camera Eye { get; }
    public GameManager Gm { get; }
    public GameObject Pool { get; }
    public HudController Hud { get; }

    /// <summary>
    /// Combatants are found by their order under the pool, and the tag arrays are read with the
    /// same index, so the pool's children must not be reordered.
    /// </summary>
    public PlayerController Cpu(int i) => Pool.Transform.GetChild(i).GameObject.GetComponent<PlayerController>()!;
    public RectTransform Tag(int i) => Hud.cpuHudArray[i];
    public GameObject Arrow(int i) => Hud.cpuArrowArray[i]!;
    public Transform Plate(int i) => Tag(i).GetComponent<NameTag>()!.Body!.Transform;
    public Vector2 TagAt(int i) => new(Tag(i).Transform.LocalPosition.X, Tag(i).Transform.LocalPosition.Y);

    /// <summary>A few physics steps.</summary>
    public void Steps(int n = 3)
    {
        // Each step is 0.02 seconds, so the default of three advances the scene by 0.06 seconds.
        for (int k = 0; k < n; k++) Scene.Step(0.02f);
    }

    /// <summary>Which way the arrow points on screen: from the plate's centre out to the arrow.</summary>
    public Vector2 ArrowDirection(int i)
    {
        // World positions are used so that the plate's turn is included; local ones would give the
        // same answer at any angle.
        var d = Arrow(i).Transform.Position - Plate(i).Position;
        return new Vector2(d.X, d.Y).Normalized();
    }

    public void Dispose() { }
}

/// <summary>
/// The class joins the allocation collection because it holds an allocation test; xUnit does not
/// run classes of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class NameTagTests
{
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Turns the unit X axis by the rotation and measures where it points, brought into 0 to 360. A
    /// quarter turn clockwise gives (0, -1), which is -90 degrees and comes out as 270.
    /// </summary>
    private static float ZDegrees(Transform t)
    {
        var right = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        return (MathF.Atan2(right.Y, right.X) * VMath.Rad2Deg + 360f) % 360f;
    }

    [Fact]
    public void Initialize_NamesEveryTagFromItsCombatantAndHidesThemAll_ShowBringsBackThoseInPlay()
    {
        using var stage = new TagStage();
        var hud = stage.Hud;
        hud.cpuExtraContent = "CPU ";
        hud.Initialize();

        Assert.Equal(3, hud.cpuHudArray.Count);
        Assert.Equal(["CPU1", "CPU2", "CPU3"], hud.cpuHudArray.Select(t => t.Name));
        Assert.Equal("<sprite=9>PLAYER", hud.playerName!.Text);
        // The extra content goes in front of the rank icon, and the combatant's name follows it.
        Assert.Equal("CPU <sprite=3>Cpu2", hud.cpuTextArray[1]!.Text);
        Assert.Equal(NameTag.PlayerColor, hud.playerName.Color);
        Assert.Equal(NameTag.CpuTextColor, hud.cpuTextArray[1]!.Color);
        Assert.False(hud.prefabHud!.GameObject.ActiveSelf);
        Assert.All(hud.cpuHudArray, t => Assert.False(t.GameObject.ActiveSelf));
        // Drawn last, the player's own tag stays readable where characters crowd together.
        Assert.Equal(hud.Transform.ChildCount - 1, hud.prefabHud.Transform.GetSiblingIndex());

        // An inactive combatant is not in this round, so its tag must stay hidden when the others
        // are shown.
        stage.Cpu(2).GameObject.SetActive(false);
        hud.ShowAllHud(true);
        Assert.True(hud.prefabHud.GameObject.ActiveSelf);
        Assert.True(stage.Tag(0).GameObject.ActiveSelf);
        Assert.False(stage.Tag(2).GameObject.ActiveSelf);
        // The player's own tag never shows an arrow.
        Assert.False(hud.prefabHud.GetComponent<NameTag>()!.Arrow!.ActiveSelf);

        // A second round makes no new copies.
        hud.Initialize();
        Assert.Equal(3, hud.cpuHudArray.Count);
        // Four children are the player's tag and three computer tags; a second Initialize that
        // copied again would raise this.
        Assert.Equal(4, hud.Transform.ChildCount);
    }

    [Fact]
    public void Tag_SitsOnItsCombatantsScreenPoint_AndFollowsItEveryPhysicsStep()
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);

        foreach (var at in new[] { new Vector3(1.5f, 0.5f, 10f), new Vector3(-2f, -1f, 8f) })
        {
            stage.Cpu(0).Transform.Position = at;
            stage.Steps();
            var s = stage.Eye.WorldToScreenPoint(at);
            // Screen pixels become canvas units by measuring from the screen centre and dividing
            // by the canvas scale. A point 27 pixels right of centre sits at x = 54.
            var expected = (new Vector2(s.X, s.Y) - new Vector2(270f, 480f)) / 0.5f;
            Near(expected, stage.TagAt(0));
            Assert.False(stage.Arrow(0).ActiveSelf);
            // In view, the plate stands upright at its unbound offset and the arrow is off.
            Assert.Equal(new Vector3(TagStage.Unbound, 0f), stage.Plate(0).LocalPosition);
            Assert.Equal(Quaternion.Identity, stage.Plate(0).LocalRotation);
        }
    }

    /// <summary>
    /// An unturned plate has its arrow pointing down, so the turn runs counterclockwise from there:
    /// 90 is right, 180 up, 270 left. In the corner the angle to (440, 810) is atan(810 / 440),
    /// about 61.5 degrees, giving 151.5. Combatants behind the camera keep their true side instead
    /// of being mirrored, and one straight behind goes to the bottom edge.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2, float> OffScreen => new()
    {
        // Name, where the combatant is, where its tag is pinned (NaN: anywhere on that edge), plate turn.
        { "right", new Vector3(40f, 0f, 10f), new Vector2(440f, 0f), 90f },
        { "left", new Vector3(-40f, 0f, 10f), new Vector2(-440f, 0f), 270f },
        { "above", new Vector3(0f, 60f, 10f), new Vector2(0f, 810f), 180f },
        { "below", new Vector3(0f, -60f, 10f), new Vector2(0f, -810f), 0f },
        { "up and right", new Vector3(60f, 60f, 10f), new Vector2(440f, 810f), 90f + 61.5f },
        { "behind, to the left", new Vector3(-6f, 0f, -10f), new Vector2(-440f, 0f), 270f },
        { "behind, above", new Vector3(0f, 6f, -10f), new Vector2(0f, 810f), 180f },
        { "straight behind", new Vector3(0f, 0f, -10f), new Vector2(0f, -810f), 0f },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void OffScreenTag_IsPinnedToTheEdge_WithTheArrowPointingAtItsCombatant(string where, Vector3 at, Vector2 pinned, float turn)
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        stage.Cpu(0).Transform.Position = at;
        stage.Steps();

        Near(pinned, stage.TagAt(0), 0.5f);
        Assert.True(stage.Arrow(0).ActiveSelf, where);
        Assert.Equal(new Vector3(TagStage.Bound, 0f), stage.Plate(0).LocalPosition);
        float angle = ZDegrees(stage.Plate(0));
        // DeltaAngle compares around the circle, so 359.6 against an expected 0 counts as 0.4
        // degrees off.
        Assert.True(MathF.Abs(VMath.DeltaAngle(turn, angle)) < 1f, $"{where}: turned {angle}, expected {turn}");

        // The arrow points from the screen centre toward the combatant, in front or behind.
        var local = Vector3.Transform(at, stage.Eye.WorldToCameraMatrix);
        var toward = new Vector2(local.X, local.Y).Normalized();
        // Straight behind, the combatant has no sideways direction to normalize; the rule is that
        // the arrow then points down.
        if (toward == Vector2.Zero) toward = new Vector2(0f, -1f);
        // The limit allows about 32 degrees, because the arrow follows the pinned point and not
        // the exact bearing. For (60, 60) the bearing is 45 degrees while the corner lies at 61.5,
        // a dot of about 0.96.
        Assert.True(Vector2.Dot(toward, stage.ArrowDirection(0)) > 0.85f, $"{where}: arrow {stage.ArrowDirection(0)}, toward {toward}");
    }

    [Fact]
    public void CombatantComingBackOnScreen_UnpinsItsTag()
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        stage.Cpu(0).Transform.Position = new Vector3(40f, 0f, 10f);
        stage.Steps();
        // Going out and back in proves that the arrow, turn and offset left by pinning are undone,
        // not merely unset from the start.
        stage.Cpu(0).Transform.Position = new Vector3(0.5f, 0f, 10f);
        stage.Steps();
        Assert.False(stage.Arrow(0).ActiveSelf);
        Assert.Equal(Quaternion.Identity, stage.Plate(0).LocalRotation);
        Assert.Equal(new Vector3(TagStage.Unbound, 0f), stage.Plate(0).LocalPosition);
    }

    [Fact]
    public void FallenCombatant_LosesItsTagForTheRestOfTheGame()
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        // Only the data says this combatant is out; its object stays active, so the tag has to be
        // hidden on account of the data.
        stage.Cpu(1).Data.OutStage();
        stage.Steps();
        Assert.False(stage.Tag(1).GameObject.ActiveSelf);
        Assert.True(stage.Tag(0).GameObject.ActiveSelf);

        // After a continue the ready-go shows the tags again: still not the fallen one's.
        stage.Hud.ShowAllHud(false);
        stage.Hud.ShowAllHud(true);
        Assert.False(stage.Tag(1).GameObject.ActiveSelf);
        stage.Steps();
        Assert.False(stage.Tag(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void CombatantThrownInLater_GetsItsTagOnlyAtTheNextShow()
    {
        using var stage = new TagStage();
        // Hidden before Initialize, the combatant still gets a tag object, which merely stays
        // inactive.
        stage.Cpu(2).GameObject.SetActive(false);
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        stage.Steps();
        Assert.False(stage.Tag(2).GameObject.ActiveSelf);

        stage.Cpu(2).GameObject.SetActive(true);
        // Stepping updates tags already shown but does not reveal one; that takes another
        // ShowAllHud call.
        stage.Steps();
        Assert.False(stage.Tag(2).GameObject.ActiveSelf);

        stage.Hud.ShowAllHud(true);
        Assert.True(stage.Tag(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void OutsideLivePlay_TagsStayPut()
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        var before = stage.TagAt(0);
        // Any position change after this would mean that tags are moved outside live play.
        stage.Gm.State = GameState.CheckContinue;
        stage.Cpu(0).Transform.Position = new Vector3(3f, 2f, 10f);
        stage.Steps();
        Assert.Equal(before, stage.TagAt(0));
    }

    /// <summary>
    /// The last name holds a typed backslash and the letter n, two characters that must not turn
    /// into a line break.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Evil</color>")]
    [InlineData("<sprite=31>Fake rank")]
    [InlineData("a\\nb <b>")]
    public void TypedMarkupInAName_ShowsLiterally(string name)
    {
        using var stage = new TagStage(playerName: name);
        stage.Cpu(0).Data.SetupHudName(name, 4);
        stage.Hud.Initialize();
        // The rank icon adds nothing to the plain text, so the result must equal the typed name
        // exactly.
        Assert.Equal(name, RichText.ToPlainText(stage.Hud.playerName!.Text));
        Assert.Equal(name, RichText.ToPlainText(stage.Hud.cpuTextArray[0]!.Text));
        // Only the rank icon is a sprite.
        Assert.StartsWith("<sprite=4>", stage.Hud.cpuTextArray[0]!.Text);
    }

    [Fact]
    public void PlacingTags_AllocatesNothing()
    {
        using var stage = new TagStage();
        stage.Hud.Initialize();
        stage.Hud.ShowAllHud(true);
        // The three combatants cover the different placements: one beyond the right edge, one
        // behind the camera, and one that moves during the measurement.
        stage.Cpu(1).Transform.Position = new Vector3(40f, 0f, 10f);
        stage.Cpu(2).Transform.Position = new Vector3(-3f, 1f, -10f);
        // One call before measuring keeps first-use allocations out of the count.
        stage.Hud.DoSync(false);
        var before = AllocationMeter.Start();
        for (int k = 0; k < 200; k++)
        {
            // X runs from -50 to 49.5, so the tag goes from pinned left, through free placement,
            // to pinned right within the measured loop.
            stage.Cpu(0).Transform.Position = new Vector3(k * 0.5f - 50f, 0f, 10f);
            stage.Hud.DoSync(false);
        }
        Assert.Equal(0, before.Stop());
    }

    [Fact]
    public void MissingReferences_AreLoggedByName()
    {
        var lines = new List<string>();
        using (Log.Capture((_, line) => lines.Add(line)))
        {
            var scene = new Scene("Bare");
            var go = new GameObject(scene, "Hud");
            go.AddComponent<RectTransform>();
            var hud = go.AddComponent<HudController>();
            // Both messages come from adding the component, before any method is called on it.
            Assert.Equal(["parentCpu is null.", "prefabHud is null."], lines);
            // With no pool and no tag to copy, these calls must get through without throwing, and
            // setup still counts as done.
            hud.Initialize();
            hud.ShowAllHud(true);
            hud.DoSync(true);
            Assert.True(hud.IsSetupDone);
        }
    }
}
