using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>
/// Looks up the kind, the computer-player set-up and the difficulty of the current stage from the
/// stage cycle, sets up match and event rounds (which are outside the cycle), and builds the
/// entries of the stage strip.
/// </summary>
public sealed class StageManager : Component
{
    // The scene's services, looked up when used.
    private Prefs Prefs => Prefs.Of(Scene);

    /// <summary>The stage index within a match or event run at which its boss is fought.</summary>
    public const int MatchBossStageIndex = 4;

    private StagePackConfig? packConfig;

    /// <summary>Working list of <see cref="GetPackAllIndex"/>.</summary>
    internal readonly List<int> packs = new();

    /// <summary>Difficulty of the current round: 0 easy, 1 normal.</summary>
    internal int recordDifficult;

    /// <summary>The stage configuration the cycle gives the current stage, or null.</summary>
    internal AgentStageConfig? recordStageConfig;

    private IStageContext? gm;

    /// <summary>The game controller; set when the scene is put together, taken at <see cref="Initialize"/>.</summary>
    public IStageContext? Context { get; set; }

    /// <summary>Hands the stages their pack table; called once by the builder, before they wake.</summary>
    public void Init(StagePackConfig? packConfig) => this.packConfig = packConfig;

    public int Difficult => recordDifficult;

    public int PackLength => packConfig?.Length ?? 0;

    protected override void Awake()
    {
        if (packConfig == null) Log.Error("packConfig is null.");
    }

    /// <summary>At every game initialisation (title and round start).</summary>
    public void Initialize()
    {
        gm = Context;
        SetupStage();
    }

    /// <summary>Looks up the current stage. A round keeps the kind it was started with: the kind
    /// is only written on the title, and match and event rounds keep their own difficulty.</summary>
    public void SetupStage()
    {
        if (gm == null) return;
        int i = gm.GetStageIndex();
        var kind = GetGameStage(i);
        recordStageConfig = packConfig?.GetStageConfig(i);
        if (!IsMatchOrEvent(gm)) recordDifficult = GetDifficult(i);
        if (gm.IsTitle) gm.Stage = kind;
    }

    /// <summary>When a match or event round starts: its fifth stage is its boss, and the whole
    /// round is played at normal difficulty.</summary>
    public void SetupMatch()
    {
        gm = Context;
        if (gm == null) return;
        int k = Prefs.GetInt(gm.IsEventGame ? PrefsKey.EventStageIndex : PrefsKey.MatchStageIndex, 0);
        gm.Stage = k == MatchBossStageIndex ? GameStage.Boss : GameStage.Common;
        recordDifficult = 1;
    }

    public GameStage GetGameStage(int index) => packConfig?.GetGameStage(index) ?? GameStage.Common;

    public AgentStageConfig? GetStageConfig() => recordStageConfig;

    /// <summary>The difficulty stage <paramref name="index"/> would have now.</summary>
    public int GetDifficult(int index) => packConfig?.GetDifficult(index, gm?.TimeSinceStart ?? 0f, Random) ?? 0;

    /// <summary>
    /// The strip entries of the pack that holds stage <paramref name="index"/>, from the stage that
    /// opens it to its boss: −1 for a plain point (a played stage, or a common one ahead), the
    /// index itself for the current stage and for bonus and boss stages ahead. When a special
    /// stage follows the current one at once, a plain point is put between them and the first
    /// entry dropped, so the strip keeps its length. Empty when the cycle has no boss.
    /// </summary>
    public int[] GetPackAllIndex(int index)
    {
        packs.Clear();
        var pack = packConfig;
        if (pack == null || pack.Length == 0) return [];
        int s = pack.GetPackStartIndex(index);
        int e = pack.GetPackEndIndex(index);
        if (e - s + 1 <= 0) return [];

        int c = -1;
        for (int j = s; j <= e; j++)
        {
            if (j < index)
            {
                packs.Add(-1);
            }
            else if (j == index)
            {
                c = packs.Count;
                packs.Add(index);
            }
            else
            {
                var kind = pack.GetGameStage(j);
                packs.Add(kind == GameStage.Bonus || kind == GameStage.Boss ? j : -1);
            }
        }

        if (c > 0 && c + 1 < packs.Count && packs[c + 1] >= 0)
        {
            packs.Insert(c + 1, -1);
            packs.RemoveAt(0);
        }
        return packs.ToArray();
    }

    private static bool IsMatchOrEvent(IStageContext context) => context.IsMatchGame || context.IsEventGame;
}
