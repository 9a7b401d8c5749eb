/*
 * These tests cover the item pools of a round: when the timers add items, where the items appear,
 * how a bonus stage differs, and how items leave play and free their slot. Each test builds an
 * ArenaFixture, and its Round call sets up the game state, stage, tuning and pools. A test then
 * either runs frames, to let timers and falling work, or calls a pool directly. The slots are a
 * fixed set of objects, and an item is in play while its slot is active. A second class checks
 * contact between a moving body and a hovering coin.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Arena;

public class ItemPoolTests
{
    /// <summary>
    /// The tuning is new on each call and differs from the simple one only in the kinoko pool, so a
    /// test can change that pool without touching the others.
    /// </summary>
    private static ItemTuningData Kinoko(ItemPoolData pool)
    {
        var t = ArenaFixture.SimpleTuning();
        t.kinoko = pool;
        return t;
    }

    [Fact]
    public void SpawnTicks_AddTheirCountEveryIntervalOfGamingTime_AfterTheStartDelay()
    {
        using var f = new ArenaFixture();
        f.AddFloor();
        var items = f.Round(GameState.Gaming, tuning: Kinoko(new ItemPoolData { MaxNumber = 10, SpwarnTime = 3f, SpwarnNumber = 2, startupDelay = 1f, randomRadius = 1f }));

        // The delay of 1 s and the first interval of 3 s end at 4 s. The checks at 3.9 s and 4.1 s
        // enclose that moment.
        f.Run(3.9f);
        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemKinoko));
        f.Run(0.2f);
        Assert.Equal(2, ArenaFixture.ActiveCount(items.itemKinoko));

        // Play stops for the results: the timer does not run and nothing is added.
        f.Game.State = GameState.Result;
        f.Run(6f);
        Assert.Equal(2, ArenaFixture.ActiveCount(items.itemKinoko));

        f.Game.State = GameState.Gaming;
        // About 0.1 s of the second interval had passed before play stopped, so 2.85 s more makes
        // 2.95 s, just short of a tick, and the next 0.2 s crosses it. A timer that had run on
        // during the results would have added items earlier.
        f.Run(2.85f);
        Assert.Equal(2, ArenaFixture.ActiveCount(items.itemKinoko));
        f.Run(0.2f);
        Assert.Equal(4, ArenaFixture.ActiveCount(items.itemKinoko));
    }

    [Fact]
    public void NegativeStartDelay_SwitchesThePoolOffForTheRound()
    {
        using var f = new ArenaFixture();
        f.AddFloor();
        var items = f.Round(GameState.Gaming, tuning: Kinoko(new ItemPoolData { MaxNumber = 5, SpwarnTime = 0.5f, startupDelay = -1f }));

        // Ten seconds would hold twenty intervals of 0.5 s, so a running timer could not go
        // unnoticed.
        f.Run(10f);

        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemKinoko));
        // The timer stays below zero, which is what marks the pool as off; counting it up or
        // resetting it would switch the pool on.
        Assert.True(items.itemKinoko.delayTimer < 0f);
    }

    /// <summary>
    /// The last row repeats the results state with forced spawning, which overrides the block.
    /// Continuing after a loss counts as open for items, unlike the countdown, the roulette and the
    /// results.
    /// </summary>
    [Theory]
    [InlineData(GameState.ReadyGo, false, 0)]
    [InlineData(GameState.Result, false, 0)]
    [InlineData(GameState.Roulette, false, 0)]
    [InlineData(GameState.Gaming, false, 1)]
    [InlineData(GameState.CheckContinue, false, 1)]
    [InlineData(GameState.Result, true, 1)]
    public void AddingAnItem_WaitsOutTheCountdownAndTheResults_UnlessForced(GameState state, bool forced, int expected)
    {
        using var f = new ArenaFixture();
        var items = f.Round(state, tuning: Kinoko(new ItemPoolData { MaxNumber = 3, IsForceSpwarn = forced }));

        // The item is added directly, without running a frame, so the state check is tested apart
        // from the timers.
        items.itemKinoko.AddItemOne(-1);

        Assert.Equal(expected, ArenaFixture.ActiveCount(items.itemKinoko));
    }

    [Fact]
    public void FullPool_SkipsTheItemSilently()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.Gaming, tuning: Kinoko(new ItemPoolData { MaxNumber = 2 }));

        // The third call finds both slots in use and must neither throw nor take over an item in
        // play.
        for (int i = 0; i < 3; i++) items.itemKinoko.AddItemOne(-1);

        Assert.Equal(2, ArenaFixture.ActiveCount(items.itemKinoko));
        // Null is how the pool reports that no slot is free, so callers have to check for it.
        Assert.Null(items.itemKinoko.FindUseableObj());
    }

    [Fact]
    public void SpawnPoint_UsesTheNamedPointWhenItExists_ElseARandomOne_ScatteredSideways()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.Gaming);
        var pool = items.itemKinoko;
        // The points stand 10 apart and the scatter is 0.5, so a result can belong to one point
        // only.
        Vector3[] points = [new(0, 0, 0), new(10, 0, 0), new(20, 1, 0), new(30, 0, 0), new(40, 0, 0)];
        pool.SetupSpwarnPoints(points);
        pool.randomRadius = 0.5f;
        pool.spwarnPointHeight = 3f;

        for (int i = 0; i < 50; i++)
        {
            var p = pool.GetSpwarnPoint(2);
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(20, 0)) <= 0.5001f);
            // The spawn height is added to the point's own height: 1 + 3 = 4. The scatter does not
            // affect it.
            Assert.Equal(4f, p.Y, 4);

            // There are five points, so index 7 names none of them and any point may be used.
            var q = pool.GetSpwarnPoint(7);
            Assert.Contains(points, m => Vector2.Distance(new(q.X, q.Z), new(m.X, m.Z)) <= 0.5001f);
        }
    }

    /// <summary>
    /// Chances of 0 and 100 percent take the luck out of the test. The last row shows that the
    /// config switch wins over a chance of 100.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(true, 100f, true)]
    [InlineData(false, 100f, false)]
    public void GiantNiku_ComesByChance_AndOnlyWhenGiantGrowthIsOn(bool useBig, float percent, bool giant)
    {
        using var f = new ArenaFixture();
        var player = new PlayerConfigData { GiantNikuPercent = percent, GiantNikuScale = 2f, ItemMassNiku = 0.3f, ItemMassGiantNiku = 1.2f };
        var items = f.Round(GameState.Gaming, config: new GameConfigData { UseScaleWithBigNiku = useBig }, player: player);

        for (int i = 0; i < 5; i++) items.itemNiku.AddItemOne(-1);

        var shown = items.itemNiku.Slots.Where(s => s.ActiveSelf).ToList();
        Assert.Equal(5, shown.Count);
        foreach (var niku in shown)
        {
            Assert.Equal(giant ? 2f : 1f, niku.Transform.LocalScale.X);
            // Mass has to follow the scale, so that a giant niku is also heavier to push.
            Assert.Equal(giant ? 1.2f : 0.3f, ItemBase.FindBody(niku)!.Mass, 4);
            // The combatant tells a giant niku by its rounded scale.
            Assert.Equal(giant, MathF.Round(niku.Transform.LocalScale.X) > 1f);
        }
    }

    [Fact]
    public void BonusStage_WithoutBonusBombs_NoPoolTicks()
    {
        using var f = new ArenaFixture();
        f.AddFloor();
        var items = f.Round(GameState.Gaming, GameStage.Bonus, new GameConfigData { UseBonusBomb = false },
            tuning: Kinoko(new ItemPoolData { MaxNumber = 5, SpwarnTime = 0.5f, InBonusSpwarnCount = 5 }));

        // Five seconds would give ten ticks at this interval, and the allowance of 5 is not used
        // up, so the missing bonus bomb setting is what stops the items.
        f.Run(5f);

        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemKinoko));
        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemBomb));
    }

    /// <summary>
    /// The allowance is checked at the start of a tick, not for each item. With 1 left and 3 per
    /// tick, the first tick still adds all 3 and the second adds none, ending at 0. With 5 and 2
    /// per tick, two ticks add 4 and leave 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 0)]
    [InlineData(1, 3, 3, 0)]
    [InlineData(5, 2, 4, 1)]
    public void BonusStage_CountsDownItsAllowance_PerCallWhetherOrNotAnItemAppears(int allowance, int perTick, int shownAfterTwoTicks, int left)
    {
        using var f = new ArenaFixture();
        f.AddFloor();
        var items = f.Round(GameState.Gaming, GameStage.Bonus, new GameConfigData { UseBonusBomb = true },
            tuning: Kinoko(new ItemPoolData { MaxNumber = 10, SpwarnTime = 1f, SpwarnNumber = perTick, InBonusSpwarnCount = allowance }));
        var drops = new List<Vector3>();
        // The position is recorded at the moment of adding, before physics can move the item.
        items.itemKinoko.CallBackOnAddOne = o => drops.Add(o.Transform.Position);

        // With an interval of 1 s this covers two ticks and ends well before a third.
        f.Run(2.1f);

        Assert.Equal(shownAfterTwoTicks, ArenaFixture.ActiveCount(items.itemKinoko));
        Assert.Equal(left, items.itemKinoko.bonusSpwarnCount);
        // On a bonus stage items fall onto the middle of the field.
        Assert.All(drops, p => Assert.True(p.X == 0f && p.Z == 0f, p.ToString()));
    }

    /// <summary>
    /// The three rings need 50 coins. A pool of 60 lays them all, while a pool of 30 stops when its
    /// slots run out.
    /// </summary>
    [Theory]
    [InlineData(60, 50)]
    [InlineData(30, 30)]
    public void BonusStage_StartsWithThreeCoinRings_AsFarAsThePoolReaches(int poolSize, int expected)
    {
        using var f = new ArenaFixture();
        var tuning = ArenaFixture.SimpleTuning();
        // The negative delay turns off timed spawning, so the coins counted below come from laying
        // the rings alone.
        tuning.coin = new ItemPoolData { MaxNumber = poolSize, IsCustomSpwarnHeight = true, spwarnPointHeight = 0.8f, startupDelay = -1f };
        var items = f.Round(GameState.ReadyGo, GameStage.Bonus, tuning: tuning);

        var coins = items.itemCoin.Slots.Where(s => s.ActiveSelf).ToList();
        Assert.Equal(expected, coins.Count);
        Assert.True(items.CheckAnyCoinDisplay());
        // Distances are rounded to two decimals, so that small float errors do not split one ring
        // into several radii.
        var radii = coins.Select(c => MathF.Round(new Vector2(c.Transform.Position.X, c.Transform.Position.Z).Length(), 2)).Distinct().Order();
        // All three radii are expected for the small pool too: 30 coins are enough to reach the
        // outer ring.
        Assert.Equal([3f, 4.5f, 6f], radii);
        Assert.All(coins, c => Assert.Equal(0.8f, c.Transform.Position.Y, 3));
    }

    [Fact]
    public void CommonStage_LaysNoCoins()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.ReadyGo, GameStage.Common);

        Assert.False(items.CheckAnyCoinDisplay());
    }

    [Fact]
    public void ItemFallingBelowTheDropHeight_DisappearsWithASplash_InAnyStatePastTheTitle()
    {
        // No floor is added and the state is not the playing state, so the item falls freely and
        // its removal cannot depend on play being under way.
        using var f = new ArenaFixture();
        var items = f.Round(GameState.CheckContinue);

        items.EmitItemKinoko(new Vector3(30f, 0f, 0f), Vector3.Zero);
        var kinoko = items.itemKinoko.Slots.Single(s => s.ActiveSelf);
        float t = f.RunUntil(() => !kinoko.ActiveSelf, 5f);

        // A positive time means that the condition was met within the limit.
        Assert.True(t > 0f, "the kinoko never left");
        // The splash must come from the item effect; the one for a fallen combatant stays unused.
        Assert.Single(f.Effects!.dropItem.Slots, s => s.ActiveSelf);
        Assert.DoesNotContain(f.Effects.dropPlayer.Slots, s => s.ActiveSelf);
        // The freed slot is the next one used.
        Assert.Same(kinoko, items.itemKinoko.FindUseableObj());
    }

    [Fact]
    public void BombFallingOffTheField_IsRetiredWithoutExploding()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.Gaming);

        items.EmitItemBomb(new Vector3(30f, 0f, 0f), Vector3.Zero);
        var slot = items.itemBomb.Slots.Single(s => s.ActiveSelf);
        var bomb = slot.GetComponent<BombHandler>()!;
        // The limit is shorter than the bomb's fuse, so a slot freed in time was freed by the fall
        // and not by an explosion.
        float t = f.RunUntil(() => !slot.ActiveSelf, 4.5f);

        Assert.True(t > 0f && t < 4.5f, "the bomb should fall out before its fuse ends");
        // The trigger flag and the explosion effect are both checked, since retiring the bomb must
        // set off neither.
        Assert.False(bomb.isTriggered);
        Assert.False(bomb.psBomb!.GameObject.ActiveSelf);
        Assert.Single(f.Effects!.dropItem.Slots, s => s.ActiveSelf);
    }

    [Fact]
    public void RecyclingTwice_PutsTheItemBackOnce_WithOnePuffOfSmoke()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.Gaming);
        items.itemKinoko.AddItemOne(-1);
        var kinoko = items.itemKinoko.Slots.Single(s => s.ActiveSelf);

        items.RecycleItem(kinoko, true);
        // The second call meets an inactive item and must do nothing: no further smoke and no
        // second return to the pool.
        items.RecycleItem(kinoko, true);

        Assert.False(kinoko.ActiveSelf);
        // No frame has run since the recycling, so the count still holds all the particles
        // emitted: one puff, not two.
        Assert.Equal(f.Effects!.Content.smokeEmit, f.Effects.smoke!.ParticleCount);
        Assert.Same(kinoko, items.itemKinoko.FindUseableObj());
    }

    [Fact]
    public void RecycleAllBomb_RetiresEveryBombWithSmoke_AndInitializeEmptiesEveryPool()
    {
        using var f = new ArenaFixture();
        f.AddFloor();
        var items = f.Round(GameState.Gaming);
        for (int i = 0; i < 3; i++) items.itemBomb.AddItemOne(-1);
        // The niku is there to show that recycling bombs leaves other pools alone; it stays until
        // Initialize empties them.
        items.itemNiku.AddItemOne(-1);

        items.RecycleAllBomb();

        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemBomb));
        // Each of the three bombs in play gives its own puff of smoke.
        Assert.Equal(3 * f.Effects!.Content.smokeEmit, f.Effects.smoke!.ParticleCount);
        Assert.Equal(1, ArenaFixture.ActiveCount(items.itemNiku));

        items.Initialize();
        Assert.Equal(0, ArenaFixture.ActiveCount(items.itemNiku));
    }

    [Fact]
    public void PoolsAreBuiltOnce_AndNamedAfterTheirTemplate()
    {
        using var f = new ArenaFixture();
        var items = f.Round(GameState.Gaming, tuning: ArenaFixture.SimpleTuning(max: 4));

        // Slot names count from 1, while the list itself is indexed from 0.
        Assert.Equal(["Kinoko1", "Kinoko2", "Kinoko3", "Kinoko4"], items.itemKinoko.Slots.Select(s => s.Name));
        Assert.All(items.itemKinoko.Slots, s => Assert.Equal("Kinoko", s.Tag));
        // A second Initialize must reuse the existing slots; building them again would give 8.
        items.Initialize();
        Assert.Equal(4, items.itemKinoko.Slots.Count);
    }
}

/// <summary>
/// The test here runs real physics: a moving body must report touching a coin, while the coin keeps
/// its place.
/// </summary>
public class ItemContactTests
{
    /// <summary>
    /// Notes the tag of each object it starts to touch, so the test can look for the coin among
    /// other contacts such as the floor.
    /// </summary>
    private sealed class Toucher : Component
    {
        public readonly List<string> Touched = new();

        protected override void OnCollisionEnter(Ringout.Engine.Physics.Collision collision) => Touched.Add(collision.GameObject.Tag);
    }

    [Fact]
    public void HoveringCoins_AreTouchedByACombatantRunningIntoThem()
    {
        using var f = new ArenaFixture();
        f.AddFloor(40f);
        var tuning = ArenaFixture.SimpleTuning();
        var items = f.Round(GameState.Gaming, tuning: tuning);
        // The coin is emitted at height 0 but hovers at 0.8, as the final check shows. The
        // runner's sphere reaches from 0 to 1, so it meets the coin at that height.
        items.itemCoin.EmitItemOne(new Vector3(3f, 0f, 0f), Vector3.Zero);
        var body = new GameObject(f.Scene, "Runner") { Tag = "Player" };
        body.Transform.Position = new Vector3(0f, 0.5f, 0f);
        body.AddComponent<Ringout.Engine.Physics.SphereCollider>().Radius = 0.5f;
        var rb = body.AddComponent<Ringout.Engine.Physics.Rigidbody>();
        var toucher = body.AddComponent<Toucher>();
        // A short run before the push lets the body settle on the floor.
        f.Run(0.2f);

        rb.Velocity = new Vector3(6f, 0f, 0f);
        // At a speed of 6 the runner could cover 6 units in this second, and it meets the coin at
        // 3 about halfway.
        f.Run(1f);

        Assert.Contains("Coin", toucher.Touched);
        // The coin hovers where it was put; it is not knocked away.
        Assert.Equal(new Vector3(3f, 0.8f, 0f), items.itemCoin.Slots[0].Transform.Position);
    }
}
