/*
 * Polls the game controller once per LateUpdate, turns its state changes into round boundaries,
 * and reports a finished round as a RoundLine that can print itself as JSON. Leaving the title
 * takes baselines for frames, time and EXP; the first Result state freezes the standings; the
 * return to the title subtracts the baselines and raises OnRound. Between start and result,
 * ring-outs are found by comparing each combatant's stage flag with the one remembered from the
 * previous look. The counters live in fields reused from round to round, so BeginRound must run
 * before anything is counted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ringout.Engine;
using Ringout.Game.Core;
using Ringout.Game.Game;

namespace Ringout.Game.Autoplay;

/// <summary>One finished round as the headless runner reports it.</summary>
public sealed record RoundLine(
    int Round, string Mode, string Stage, int StageNo, string Field, bool Won, int Order, int Kills,
    int Ringouts, int Level, int Coins, int Continues, long Frames, double GameSeconds, double WallSeconds,
    long Exp, int Rank)
{
    /// <summary>Combatants knocked out with a computer player credited.</summary>
    public int CpuKills { get; init; }

    /// <summary>Ring-outs by cause: pushed, bomb, floor, walked.</summary>
    public int[] RingoutsByCause { get; init; } = new int[4];

    /// <summary>The behaviour configurations the computer players drew.</summary>
    public string[] Configs { get; init; } = [];

    /// <summary>Everything paid since the previous line (the title before the round included).</summary>
    public Progression.RewardEntry[] Rewards { get; init; } = [];

    /// <summary>The player's greatest running speed in m/s under its own steering.</summary>
    public double PlayerTopSpeed { get; init; }

    /// <summary>The name of the skin model the player wore.</summary>
    public string Skin { get; init; } = "";

    /// <summary>The line as JSON with the runner's field names.</summary>
    public string ToJson()
    {
        // Commas are placed by hand: the helpers return the builder so that a separator can be
        // chained, and a field that ends a group leaves it off. A new field needs its comma on
        // exactly one side.
        var sb = new StringBuilder(256);
        sb.Append('{');
        Num(sb, "round", Round).Append(',');
        Str(sb, "mode", Mode).Append(',');
        Str(sb, "stage", Stage).Append(',');
        Num(sb, "stageNo", StageNo).Append(',');
        Str(sb, "field", Field).Append(',');
        sb.Append("\"won\":").Append(Won ? "true" : "false").Append(',');
        Num(sb, "order", Order).Append(',');
        Num(sb, "kills", Kills).Append(',');
        Num(sb, "ringouts", Ringouts).Append(',');
        Num(sb, "level", Level).Append(',');
        Num(sb, "coins", Coins).Append(',');
        Num(sb, "continues", Continues).Append(',');
        Num(sb, "frames", Frames).Append(',');
        Dbl(sb, "gameSeconds", GameSeconds).Append(',');
        Dbl(sb, "wallSeconds", WallSeconds).Append(',');
        Num(sb, "exp", Exp).Append(',');
        Num(sb, "rank", Rank).Append(',');
        Num(sb, "cpuKills", CpuKills).Append(',');
        sb.Append("\"ringoutsByCause\":{");
        // The loop follows the names, not the data, so the four keys are present in every line: a
        // shorter array is padded with 0 and surplus entries are left out.
        for (int i = 0; i < CauseNames.Length; i++)
        {
            if (i > 0) sb.Append(',');
            Num(sb, CauseNames[i], i < RingoutsByCause.Length ? RingoutsByCause[i] : 0);
        }
        sb.Append("},\"configs\":[");
        for (int i = 0; i < Configs.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(System.Text.Json.JsonSerializer.Serialize(Configs[i]));
        }
        sb.Append("],");
        Dbl(sb, "playerTopSpeed", PlayerTopSpeed).Append(',');
        Str(sb, "skin", Skin);
        sb.Append(",\"rewards\":[");
        for (int i = 0; i < Rewards.Length; i++)
        {
            var r = Rewards[i];
            if (i > 0) sb.Append(',');
            sb.Append('{');
            Str(sb, "source", Progression.RewardEntry.NameOf(r.Source)).Append(',');
            Str(sb, "kind", Progression.RewardEntry.NameOf(r.Kind)).Append(',');
            Num(sb, "amount", r.Amount);
            // A negative Id means there is nothing to identify, so the key is left out instead of
            // being written as a negative number.
            if (r.Id >= 0) sb.Append(',').Append("\"id\":").Append(r.Id.ToString(CultureInfo.InvariantCulture));
            sb.Append('}');
        }
        sb.Append(']');
        return sb.Append('}').ToString();
    }

    /// <summary>The report's names of <see cref="Combat.RingOutCause"/>, in its order.</summary>
    public static readonly string[] CauseNames = ["pushed", "bomb", "floor", "walked"];

    /// <summary>
    /// The name goes in unescaped, so it must be a plain literal without quotes or backslashes. Int
    /// values widen to long here.
    /// </summary>
    internal static StringBuilder Num(StringBuilder sb, string name, long v) =>
        sb.Append('"').Append(name).Append("\":").Append(v.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Keeps at most three decimals and drops trailing zeros: 12.3456 becomes 12.346 and 2.0
    /// becomes 2. The invariant culture keeps the decimal point a dot, as JSON requires.
    /// </summary>
    internal static StringBuilder Dbl(StringBuilder sb, string name, double v) =>
        sb.Append('"').Append(name).Append("\":").Append(Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture));

    /// <summary>
    /// The serializer supplies the surrounding quotes and escapes the value, so no quotes are added
    /// around it here.
    /// </summary>
    internal static StringBuilder Str(StringBuilder sb, string name, string v) =>
        sb.Append('"').Append(name).Append("\":").Append(System.Text.Json.JsonSerializer.Serialize(v));
}

/// <summary>
/// Watches the game controller's phases and writes a line when a round has gone all the way
/// through its results back to the title (so the EXP it booked is known).
/// </summary>
public sealed class RoundReporter : Component
{
    /// <summary>
    /// Starts as Title so that a game first seen in another state still counts as having left the
    /// title and opens a round.
    /// </summary>
    private GameState last = GameState.Title;
    private bool inRound;
    private int round;
    private long startFrame;
    private float startGameTime;
    private double startWall;
    private long startExp;
    private int continues;
    private GameStage stage;
    private GameMode mode;
    private int stageNo;
    private string field = "";
    private string skin = "";
    private bool won;
    private int order;
    private int kills;
    private int ringouts;
    private int level;
    private int coins;
    /// <summary>
    /// Once set, ring-outs are no longer watched and a later Result in the same round cannot
    /// overwrite the captured values.
    /// </summary>
    private bool resultSeen;
    private int cpuKills;
    private float topSpeed;
    /// <summary>
    /// Indexed by the numeric value of RingOutCause, in the order of RoundLine.CauseNames.
    /// </summary>
    private readonly int[] causes = new int[4];
    /// <summary>
    /// Slot 0 is the player and slot i is cpuArray[i - 1], so the eight slots cover the player and
    /// up to seven computer players.
    /// </summary>
    private readonly bool[] wasOnStage = new bool[8];
    private readonly List<string> configs = new();
    private readonly Stopwatch wall = Stopwatch.StartNew();

    /// <summary>Receives each finished round.</summary>
    public event Action<RoundLine>? OnRound;

    public int FinishedRounds => round;

    protected override void LateUpdate()
    {
        var gm = GameManager.Find(Scene);
        if (gm == null) return;
        var now = gm.State;
        // Must come before the unchanged-state return below, because falls happen while the state
        // stays the same.
        if (inRound && !resultSeen) WatchRingOuts(gm);
        if (now == last) return;

        // These tests run in order on the same pair of states. BeginRound sets inRound, so a jump
        // from Title straight to Result is both opened and captured in this one call.
        if (last == GameState.Title && now != GameState.Title) BeginRound(gm);
        if (inRound && last == GameState.CheckContinue && now == GameState.ReadyGo) continues++;
        if (inRound && now == GameState.Result && !resultSeen) CaptureResult(gm);
        if (inRound && now == GameState.Title && last != GameState.Title) EndRound(gm);
        last = now;
    }

    private void BeginRound(GameManager gm)
    {
        inRound = true;
        resultSeen = false;
        continues = 0;
        startFrame = Time.FrameCount;
        startGameTime = Time.FrameTime;
        startWall = wall.Elapsed.TotalSeconds;
        // A running total, not a round's gain: with 500 here and 620 at the title, EndRound
        // reports 120.
        startExp = gm.UserData.GetTotalExp();
        stage = gm.Stage;
        mode = gm.PlayMode;
        // Match and event rounds report the stage of their run (1..5), the fifth being the boss.
        stageNo = mode == GameMode.Common ? gm.GetStageNo() : Ringout.Game.Stages.MatchStageRun.Of(mode == GameMode.Event).Index(Ringout.Game.Core.Prefs.Of(Scene)) + 1;
        field = gm.fields?.CurrentField?.GameObject.Name ?? "";
        int model = gm.pm?.PlayerCtrl?.Data.BodyID ?? gm.UserData.GetCharacterID();
        skin = Collection.SkinTypeSupplement.IsValid(model) ? ((Collection.SkinType)model).ToString() : model.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cpuKills = 0;
        Array.Clear(causes);
        // Everyone is assumed to start on stage, so a combatant already off it at the first look
        // counts as one ring-out.
        Array.Fill(wasOnStage, true);
        configs.Clear();
        gm.pm?.Player?.ResetTopRunSpeed();
    }

    /// <summary>
    /// Counts the change from on stage to off, not the time spent off: the looks on, off, off, on,
    /// off add two. An inactive combatant is skipped and keeps its remembered flag.
    /// </summary>
    private void WatchRingOuts(GameManager gm)
    {
        var pm = gm.pm;
        if (pm == null) return;
        for (int i = 0; i < wasOnStage.Length; i++)
        {
            var c = i == 0 ? pm.PlayerCtrl : (i - 1 < pm.cpuArray.Length ? pm.cpuArray[i - 1] : null);
            if (c == null || !c.GameObject.ActiveInHierarchy) continue;
            bool on = c.OnStage;
            if (wasOnStage[i] && !on)
            {
                causes[(int)c.RingOutCause]++;
                // Only a push credited to ID 1 or higher counts for the computer players; bomb,
                // floor and walked falls never do, whoever is credited.
                if (c.RingOutCause == Combat.RingOutCause.Pushed && c.RingOutCreditID >= 1) cpuKills++;
            }
            wasOnStage[i] = on;
        }
    }

    private void CollectConfigs(GameManager gm)
    {
        if (gm.pm == null) return;
        foreach (var cpu in gm.pm.cpuArray)
        {
            if (cpu == null || !cpu.GameObject.ActiveSelf) continue;
            var behaviour = cpu.GetComponent<Agents.AgentActionHandler>();
            if (behaviour != null) configs.Add(behaviour.config.ToString());
        }
    }

    /// <summary>
    /// Takes the standings once per round. The extra look at ring-outs cannot count a fall twice,
    /// since wasOnStage already holds the flags of the earlier look.
    /// </summary>
    private void CaptureResult(GameManager gm)
    {
        WatchRingOuts(gm);
        CollectConfigs(gm);
        resultSeen = true;
        var me = gm.pm?.PlayerCtrl;
        order = me?.Data.ResultOrder ?? 0;
        topSpeed = gm.pm?.Player?.TopRunSpeed ?? 0f;
        won = order == 1;
        kills = gm.Record.Kills;
        level = me?.Level ?? 0;
        coins = gm.Record.CoinGets;
        // Counts who is off stage at this moment, whereas causes adds up falls over the round.
        // Someone who fell, came back and fell again adds two there but one here.
        ringouts = 0;
        if (gm.pm != null)
        {
            foreach (var cpu in gm.pm.cpuArray)
                if (cpu != null && cpu.GameObject.ActiveInHierarchy && !cpu.OnStage) ringouts++;
            if (me != null && !me.OnStage) ringouts++;
        }
    }

    private void EndRound(GameManager gm)
    {
        inRound = false;
        // A round that returns to the title without showing Result is captured now, from whatever
        // the controller still holds.
        if (!resultSeen) CaptureResult(gm);
        // Raised before the line is built, so the first round is number 1 and a handler reading
        // FinishedRounds finds this round included.
        round++;
        // The causes are cloned and the configs copied because BeginRound clears both for the next
        // round, which would otherwise empty a line a handler has kept. The reward ledger is
        // drained even when nobody listens to OnRound.
        var line = new RoundLine(round, mode.ToString(), stage.ToString(), stageNo, field, won, order, kills, ringouts, level,
            coins, continues, Time.FrameCount - startFrame, Time.FrameTime - startGameTime,
            wall.Elapsed.TotalSeconds - startWall, gm.UserData.GetTotalExp() - startExp, gm.UserData.GetRank())
        {
            CpuKills = cpuKills,
            RingoutsByCause = (int[])causes.Clone(),
            Configs = configs.ToArray(),
            PlayerTopSpeed = topSpeed,
            Skin = skin,
            Rewards = Progression.RewardLedger.Of(Scene).Drain(),
        };
        OnRound?.Invoke(line);
    }
}
