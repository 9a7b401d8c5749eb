/*
 * Checks the shipped agent and stage content as data: references resolve, nothing lies unused, the
 * tables fit the roster, and bosses, bonus stages and cheats keep to their design rules. The lints
 * share one loaded AgentContent and combine its pools with the stage pack where needed. Cheat
 * timing is simulated frame by frame against the loaded curves. The reference tests instead edit a
 * sandbox copy of the content and expect a load error naming the broken file and field.
 */
using Ringout.Engine.Content;
using Ringout.Game.Agents;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Agents;

/// <summary>Lints of the shipped computer-player content.</summary>
public class AgentContentTests
{
    /// <summary>The roster's pool of computer combatants.</summary>
    private const int RosterPool = 7;

    /// <summary>
    /// Loaded once and shared by the tests of this class, which must therefore only read it. A load
    /// failure here fails all of them that use it.
    /// </summary>
    private static readonly AgentContent Content = AgentContent.Load();

    private static IEnumerable<AgentStageData> EntriesOf(AgentStageConfig s) => s.BossConfig.Concat(s.EnemyConfig);

    /// <summary>
    /// Counts files directly in the folder; those in subfolders are not included.
    /// </summary>
    private static int ContentFiles(string folder) => Directory.GetFiles(ContentPaths.Resolve(folder), "*.json").Length;

    [Fact]
    public void EveryFileLoads_AndEveryReferenceResolves()
    {
        // Equal counts catch a file that was skipped and two files that ended up under one name.
        Assert.Equal(ContentFiles(AgentContent.ActionFolder), Content.ActionConfigs.Count);
        Assert.Equal(ContentFiles(AgentContent.StageFolder), Content.StageConfigs.Count);
        foreach (var (name, stage) in Content.StageConfigs)
        {
            Assert.Equal(name, stage.Name);
            Assert.NotNull(stage.DefaultActionConfig);
            Assert.All(EntriesOf(stage), e => Assert.NotNull(e.ActionConfig));
        }
        Assert.All(Content.PlayConfig.Concat(Content.BossConfig).Concat(Content.BonusConfig).Concat(Content.MatchConfig), Assert.NotNull);
        Assert.NotNull(Content.DefaultActionConfig);
        Assert.NotNull(Content.DefaultStageConfig);
        // Called for its exception: a stage pack entry with an unknown configuration fails the
        // load.
        StageContent.Load(Content);
    }

    [Fact]
    public void EveryConfiguration_IsUsedSomewhere()
    {
        var pack = StageContent.Load(Content).Pack;
        // A stage counts as used when a pool, the default or the stage pack refers to it. Pack
        // entries without a configuration are dropped by OfType.
        var stages = Content.PlayConfig.Concat(Content.BossConfig).Concat(Content.BonusConfig).Concat(Content.MatchConfig)
            .Append(Content.DefaultStageConfig).Concat(pack.table.Select(t => t.config).OfType<AgentStageConfig>())
            .Select(s => s.Name).ToHashSet();
        // What remains are names that were loaded but that nothing refers to.
        Assert.Empty(Content.StageConfigs.Keys.Except(stages));

        var actions = Content.StageConfigs.Values
            .SelectMany(s => EntriesOf(s).Select(e => e.ActionConfig!).Append(s.DefaultActionConfig!))
            .Append(Content.DefaultActionConfig).Select(a => a.Name).ToHashSet();
        Assert.Empty(Content.ActionConfigs.Keys.Except(actions));
    }

    [Fact]
    public void EveryStageTable_FitsTheRosterAndCutsNothing()
    {
        foreach (var stage in Content.StageConfigs.Values)
        {
            Assert.True(stage.SlotCount <= RosterPool, stage.Name + " has more CPUs than the roster");
            Assert.True(stage.EnemyConfig.Length <= stage.EnemyMaxCount, stage.Name + " has more entries than enemy slots");
            foreach (var e in EntriesOf(stage))
            {
                // Takes the lowest count at time 0, so an entry that could come out with no slot
                // is caught.
                Assert.True(e.SpawnValue.Evaluate(0f, 0f) >= 1f, stage.Name + ": every entry claims a slot");
            }
            // Now the highest counts at time 0. Entries of 2 and 3 need five slots, so a SlotCount
            // of 4 would fail.
            float most = EntriesOf(stage).Sum(e => e.SpawnValue.Evaluate(0f, 1f));
            Assert.True(most <= stage.SlotCount, stage.Name + ": the spawn counts overrun the table");
        }
    }

    [Fact]
    public void EveryCheat_IsPlayedAndTimedCheatsAreSwitchedOnAndTimed()
    {
        var timed = new[] { AgentCheatType.Jumper, AgentCheatType.Stopper, AgentCheatType.Dash, AgentCheatType.EmitItem, AgentCheatType.InvalidBomb, AgentCheatType.Invisible };
        foreach (var type in Enum.GetValues<AgentCheatType>())
        {
            // A timed cheat counts as played only in a configuration with CheatMode on; the others
            // need just to be set.
            Assert.Contains(Content.ActionConfigs.Values, a => a.HasCheat(type) && (a.CheatMode || !timed.Contains(type)));
        }
        foreach (var a in Content.ActionConfigs.Values)
        {
            bool hasTimed = timed.Any(a.HasCheat);
            // Works both ways: a timed cheat without CheatMode fails, and so does CheatMode
            // without a timed cheat.
            Assert.True(hasTimed == a.CheatMode, a.Name + ": CheatMode must be on exactly when a timed cheat is set");
            if (a.HasCheat(AgentCheatType.EmitItem))
            {
                Assert.Contains(a.EmitTargetType, new[] { AgentTargetType.CPU, AgentTargetType.Kinoko, AgentTargetType.Bomb });
            }
        }
        Assert.All(timed, t => Assert.NotNull(Content.CheatConfig.GetData(t)));
    }

    [Fact]
    public void BossSetUps_HaveABigHeavyAggressiveBoss()
    {
        // From a pool of five, events draw index 2 or 3, so a short pool would leave them no
        // choice beyond its last entry.
        Assert.True(Content.BossConfig.Length >= 4, "events draw the boss from the middle of the pool");
        var bossSetUps = Content.StageConfigs.Values.Where(s => s.StageType == AgentStageType.Boss).ToList();
        // The first set must lie within the second: each configuration in the pool is of the boss
        // type, while boss set-ups outside the pool are allowed and checked below too.
        Assert.Superset(Content.BossConfig.Select(s => s.Name).ToHashSet(), bossSetUps.Select(s => s.Name).ToHashSet());
        foreach (var stage in bossSetUps)
        {
            Assert.NotEmpty(stage.BossConfig);
            foreach (var boss in stage.BossConfig.Select(e => e.ActionConfig!))
            {
                // Overweight counts as three times the mass, so a factor of 1 with it gives 3 and
                // passes the limit of 2 that applies to later bosses.
                float mass = boss.MassFactor * (boss.HasCheat(AgentCheatType.Overweight) ? 3f : 1f);
                Assert.True(boss.ScaleStep >= 2 && boss.CanDrive, boss.Name + " is no boss");
                // The first boss of the cycle has to be beatable by a player still growing; the
                // later ones are heavy.
                if (stage != Content.BossConfig[0])
                    Assert.True(boss.ScaleStep >= 5 && mass >= 2f, boss.Name + " is no heavy boss");
            }
        }
    }

    [Fact]
    public void BonusSetUps_HaveLittleAndPeacefulCompany()
    {
        Assert.NotEmpty(Content.BonusConfig);
        // Selects by stage type instead of by pool, so bonus set-ups used elsewhere are held to
        // the same limits.
        foreach (var stage in Content.StageConfigs.Values.Where(s => s.StageType == AgentStageType.Bonus))
        {
            Assert.True(stage.SlotCount <= 2, stage.Name);
            Assert.All(EntriesOf(stage), e => Assert.False(e.ActionConfig!.CanDrive, stage.Name));
        }
    }

    [Fact]
    public void MatchPool_CoversTheFourStagesBeforeTheBoss()
    {
        // The match index is clamped to the pool, so with three entries the fourth stage would
        // play the third one again.
        Assert.Equal(4, Content.MatchConfig.Length);
        Assert.All(Content.MatchConfig, s => Assert.Equal(AgentStageType.Enemy, s.StageType));
        Assert.NotEmpty(Content.PlayConfig);
    }

    [Theory]
    [InlineData(AgentCheatType.Jumper, 4.0)]
    [InlineData(AgentCheatType.Dash, 6.0)]
    [InlineData(AgentCheatType.EmitItem, 9.0)]
    public void FiringCheats_RepeatOnTheirPeriod(AgentCheatType type, double period)
    {
        // The timer restarts when the cheat fires.
        var data = Content.CheatConfig.GetData(type)!;
        const float dt = 1f / 60f;
        float timer = 0f;
        var fires = new List<double>();
        // Runs 40 seconds at 60 frames a second, which leaves room for four firings even at the
        // longest period of 9 seconds.
        for (int frame = 1; frame <= 60 * 40; frame++)
        {
            timer += dt;
            if (data.Check(timer))
            {
                fires.Add(frame * dt);
                timer = 0f;
            }
        }
        Assert.True(fires.Count >= 3);
        // The timer starts at 0, so the time of the first firing is itself a gap and is put in
        // front of the others.
        var gaps = fires.Zip(fires.Skip(1), (a, b) => b - a).Prepend(fires[0]);
        // Allows for firing a little early on the curve and up to three frames late; a period of 6
        // accepts 5.8 to 6.05.
        Assert.All(gaps, g => Assert.InRange(g, period - 0.2, period + 0.05));
    }

    [Theory]
    [InlineData(AgentCheatType.Stopper, 0.15, 0.35)]
    [InlineData(AgentCheatType.Invisible, 0.3, 0.45)]
    public void HoldingCheats_ComeAndGoOverTheRound(AgentCheatType type, double minShare, double maxShare)
    {
        // The timer is never restarted: the curve alone shapes the windows.
        var data = Content.CheatConfig.GetData(type)!;
        const float dt = 1f / 60f;
        int held = 0, switches = 0;
        bool last = false;
        const int frames = 60 * 60;
        for (int frame = 1; frame <= frames; frame++)
        {
            bool now = data.Check(frame * dt);
            if (now) held++;
            if (now != last) switches++;
            last = now;
        }
        // Of the 3600 frames, a share of 0.15 to 0.35 means 540 to 1260 held, or 9 to 21 seconds.
        Assert.InRange(held / (double)frames, minShare, maxShare);
        // Going on and going off each count as a switch, so ten of them mean at least five
        // separate windows.
        Assert.True(switches >= 10, "holds in windows, again and again");
    }

    [Fact]
    public void InvalidBomb_HoldsThroughout() =>
        Assert.All(new[] { 0f, 1f, 59.5f, 600f }, t => Assert.True(Content.CheatConfig.GetData(AgentCheatType.InvalidBomb)!.Check(t)));
}

/// <summary>Broken references in otherwise good content.</summary>
public class AgentContentReferenceTests
{
    /// <summary>
    /// Copies the agent and stage folders into the sandbox, so that a test can break files without
    /// touching the shipped ones.
    /// </summary>
    private static string CopyContent(Sandbox box)
    {
        var root = box.File("content");
        foreach (var folder in new[] { "agents", "stages" })
        {
            var from = Path.Combine(ContentPaths.Root, folder);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, folder, Path.GetRelativePath(from, file));
                // File.Copy does not create folders, so the target's folder has to exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return root;
    }

    private static void Edit(string root, string file, string from, string to)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is missing. Without this check, reworded content
        // would show up as a missing exception instead of a stale test row.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Each row breaks one reference and names the field expected in the error. Positions count
    /// from zero, so EnemyConfig[1] is the second enemy entry.
    /// </summary>
    [Theory]
    [InlineData("agents/stages/stage_02.json", "\"ActionConfig\": \"timid_eater_slow\"", "\"ActionConfig\": \"nobody\"", "EnemyConfig[1].ActionConfig")]
    [InlineData("agents/stages/boss_01.json", "\"ActionConfig\": \"boss_giant\"", "\"ActionConfig\": \"nobody\"", "BossConfig[0].ActionConfig")]
    [InlineData("agents/stages/stage_01.json", "\"DefaultActionConfig\": \"timid_eater_slow\"", "\"DefaultActionConfig\": \"nobody\"", "DefaultActionConfig")]
    [InlineData("agents/director.json", "\"boss_02\"", "\"nobody\"", "BossConfig[1]")]
    [InlineData("agents/director.json", "\"defaultActionConfig\": \"cpu_default\"", "\"defaultActionConfig\": \"\"", "defaultActionConfig")]
    [InlineData("stages/stagepack.json", "\"config\": \"bonus_01\"", "\"config\": \"nobody\"", "table[3].config")]
    public void MissingReference_IsALoadErrorNamingTheFileAndTheField(string file, string from, string to, string field)
    {
        using var box = new Sandbox();
        var root = CopyContent(box);
        Edit(root, file, from, to);

        // Both loaders get the copied root, or one of them would read the shipped files. The
        // agents load first because the stage pack refers to their configurations.
        var e = Assert.Throws<ContentException>(() => StageContent.Load(AgentContent.Load(root), root));

        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
    }

    /// <summary>
    /// The counterpart to the broken cases: an unedited copy loads, so the errors above come from
    /// the edit and not from the copying.
    /// </summary>
    [Fact]
    public void ShippedContent_CopiedAsIs_Loads()
    {
        using var box = new Sandbox();
        var root = CopyContent(box);
        var pack = StageContent.Load(AgentContent.Load(root), root).Pack;
        Assert.NotEmpty(pack.table);
    }
}
