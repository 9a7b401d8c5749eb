using System.Collections;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// Poses the running game for a screen opened on its own: starts a round, ends it with the
/// player in a given place, fills the record. It drives the game through the same steps the
/// flow uses, so the screen shows what it would show in play. The data folder of such a run is
/// a throwaway one: posing books EXP and results like a real round.
/// </summary>
public sealed class ScreenSample
{
    public ScreenSample(GameManager game, GameUI hub)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Hub = hub ?? throw new ArgumentNullException(nameof(hub));
    }

    /// <summary>The stage a sample round plays (0-based): one with every computer player.</summary>
    public const int SampleStageIndex = 12;

    public GameManager Game { get; }
    public GameUI Hub { get; }

    /// <summary>A round of the common mode on <paramref name="stage"/>, past its ready-go, with
    /// the in-game counters shown.</summary>
    public void StartRound(GameStage stage = GameStage.Common)
    {
        // A stage far enough in that the whole roster plays.
        if (Game.UserData.GetStageIndex() < SampleStageIndex)
        {
            Game.UserData.SetStageIndex(SampleStageIndex);
            // The title picks the next round's roster from the stage.
            Game.GoTitle();
        }
        Game.GoGame(GameMode.Common);
        if (stage != GameStage.Common)
        {
            Game.Stage = stage;
            Hub.ShowStageNo();
        }
        Hub.SkipReadyGo();
    }

    /// <summary>Waits until the flow reaches <paramref name="state"/> (at most a minute of game time).</summary>
    public IEnumerator WaitFor(GameState state)
    {
        for (int i = 0; i < 3600 && Game.State != state; i++) yield return null;
    }

    /// <summary>
    /// Every computer combatant drops out in roster order until the player's turn; the player
    /// finishes at <paramref name="playerPlace"/> and the rest follow, as a round's falls would.
    /// </summary>
    public void FinishRound(int playerPlace)
    {
        var result = Game.result;
        var pm = Game.pm;
        if (result == null || pm?.PlayerCtrl == null) return;
        var cpus = pm.cpuArray;
        int shown = 0;
        foreach (var c in cpus)
            if (c != null && c.GameObject.ActiveSelf) shown++;
        int before = Math.Clamp(shown + 1 - playerPlace, 0, shown);
        int dropped = 0;
        foreach (var c in cpus)
        {
            if (c == null || !c.GameObject.ActiveSelf || dropped >= before) continue;
            c.Data.OutStage();
            result.ResultRank(c);
            dropped++;
        }
        result.ResultRank(pm.PlayerCtrl);
        foreach (var c in cpus)
        {
            if (c == null || !c.GameObject.ActiveSelf || result.rankList.Contains(c)) continue;
            result.ResultRank(c);
        }
    }

    /// <summary>A finished round's results: the table after a common stage, the simple result
    /// after a boss or bonus stage.</summary>
    public void ShowResult(int playerPlace, GameStage stage = GameStage.Common)
    {
        StartRound(stage);
        if (stage == GameStage.Bonus) Game.Record.CoinGets = 23;
        FinishRound(playerPlace);
        Game.State = GameState.Result;
        Hub.CheckRankData();
        if (playerPlace == 1) Hub.ShowResultVictory();
        else Hub.ShowResultRingout();
    }
}

/// <summary>
/// Opens one screen by name once the game has come up, for <c>--open</c>: looks the view up among
/// the hub's views and runs its sample.
/// </summary>
public sealed class ScreenOpener : Component
{
    private string screen = "";
    private bool started;

    /// <summary>The name of the screen to open.</summary>
    public string Screen => screen;

    /// <summary>Adds an opener for <paramref name="screen"/> to the scene.</summary>
    public static ScreenOpener Add(Scene scene, string screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var opener = new GameObject(scene, "ScreenOpener").AddComponent<ScreenOpener>();
        opener.screen = screen;
        return opener;
    }

    /// <summary>The view that was opened, once it has been.</summary>
    public ScreenView? Opened { get; private set; }

    protected override void Update()
    {
        // The first frame lets the game controller come up on the title first.
        if (started) return;
        started = true;
        var hub = Scene.FindObjectOfType<GameUI>(includeInactive: true);
        var game = Scene.FindObjectOfType<GameManager>(includeInactive: true);
        if (hub == null || game == null)
        {
            Log.Error("ScreenOpener: the scene has no game to open '" + screen + "' in.");
            return;
        }
        var view = hub.FindView(screen) ?? FindInScene(screen);
        if (view == null)
        {
            Log.Error("ScreenOpener: no screen named '" + screen + "'.");
            return;
        }
        Opened = view;
        // A sample shows its screen alone: today's login bonus counts as taken (it has a sample of its own).
        if (view is not LoginBonusHandler && hub.titleHandler is { } title && title.loginBonus is LoginBonusHandler login)
        {
            login.MarkTodayTaken();
            title.canShowLogin = false;
        }
        StartCoroutine(view.OpenSample(new ScreenSample(game, hub)));
    }

    // A screen built beside the hub rather than handed to it is still found by its name.
    private ScreenView? FindInScene(string name)
    {
        foreach (var v in Scene.FindObjectsOfType<ScreenView>(includeInactive: true))
            if (string.Equals(v.ScreenName, name, StringComparison.Ordinal)) return v;
        return null;
    }
}
