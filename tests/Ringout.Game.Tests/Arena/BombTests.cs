/*
 * Follows bombs from the drop through fuse, swelling and blast to the freed slot, and checks what
 * a blast does to items, coins, combatants and other bombs. Most tests set up a round whose pools
 * stay quiet, drop a bomb at a chosen point, run frames so it can land, and then trigger it or
 * wait for its fuse. Time passes only through the fixture's frames, so waits are exact to a frame.
 * The second class measures that the running arena and its resets allocate no memory.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;
using Ringout.Game.Combat;
using Ringout.Game.Core;
using Ringout.Testing;

namespace Ringout.Game.Tests.Arena;

public class BombTests
{
    /// <summary>A round on a floor whose pools never tick on their own, with the given bomb values.</summary>
    private static ItemManager Round(ArenaFixture f, BombTuningData? bombs = null, GameStage stage = GameStage.Common)
    {
        // The floor reaches 20 units each way from the origin. The negative start delays keep the
        // pools quiet, so the items in a test are the ones it emits itself, plus the coins of a
        // bonus stage.
        f.AddFloor(40f);
        var tuning = ArenaFixture.SimpleTuning(max: 4);
        tuning.niku.startupDelay = tuning.kinoko.startupDelay = tuning.bomb.startupDelay = -1f;
        return f.Round(GameState.Gaming, stage, tuning: tuning, bombTuning: bombs ?? new BombTuningData { radius = 7f });
    }

    /// <summary>
    /// Finds the new bomb by comparing the active slots before and after the emit. Single throws
    /// when no slot was free, so a test can have at most four bombs out at once.
    /// </summary>
    private static BombHandler Drop(ItemManager items, Vector3 at)
    {
        var before = items.itemBomb.Slots.Where(s => s.ActiveSelf).ToHashSet();
        items.EmitItemBomb(at, Vector3.Zero);
        return items.itemBomb.Slots.Single(s => s.ActiveSelf && !before.Contains(s)).GetComponent<BombHandler>()!;
    }

    /// <summary>
    /// True once the blast effect shows and the bomb's body is hidden. While the bomb swells its
    /// body is still visible, so triggered does not yet mean burst.
    /// </summary>
    private static bool Burst(BombHandler b) => b.psBomb!.GameObject.ActiveInHierarchy && !b.bomb!.ActiveSelf;

    [Fact]
    public void BombLeftAlone_SwellsAtTheEndOfItsFuse_BurstsAFractionLater_AndFreesItsSlotASecondAfter()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var bomb = Drop(items, new Vector3(1f, 0f, 1f));

        float triggered = f.RunUntil(() => bomb.isTriggered);
        Assert.True(bomb.IsSwelling);
        Assert.True(bomb.psLine!.GameObject.ActiveInHierarchy);
        // RunUntil counts from its own start, so the spans are added up: 5 seconds of fuse, 0.3 of
        // swelling, 1 of blast. The tolerance of 0.05 is three frames. A wait that times out
        // returns -1 and throws the sums off.
        float burst = triggered + f.RunUntil(() => Burst(bomb));
        float free = burst + f.RunUntil(() => !bomb.GameObject.ActiveSelf);

        Assert.Equal(5f, triggered, 0.05f);
        Assert.Equal(5.3f, burst, 0.05f);
        Assert.Equal(6.3f, free, 0.05f);
        Assert.Same(bomb.GameObject, items.itemBomb.FindUseableObj());
    }

    /// <summary>
    /// The bombs lie 5 apart, within the radius of 7, and are dropped 2 seconds apart. Left to its
    /// own fuse the second would burst about 2 seconds after the first; bursting 0.3 seconds after
    /// it shows that the blast set it off and that it still swelled first.
    /// </summary>
    [Fact]
    public void BombInTheBlast_GoesOffInTurn_SwellingFirst()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var first = Drop(items, new Vector3(-2.5f, 0f, 0f));
        f.Run(2f);
        var second = Drop(items, new Vector3(2.5f, 0f, 0f));

        float t1 = f.RunUntil(() => Burst(first));
        Assert.True(second.isTriggered, "the second bomb was caught in the first blast");
        Assert.False(Burst(second));
        float t2 = f.RunUntil(() => Burst(second));

        Assert.Equal(0.3f, t2, 0.05f);
        Assert.True(t1 > 2.5f);
        // The first bomb is gone by then; the second blast does not set it off again.
        Assert.Equal(-1f, first.timer);
        Assert.False(first.bomb!.ActiveSelf);
    }

    [Fact]
    public void Blast_WipesMeatInItsRadius_AndLeavesMushroomsAndFarMeat()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        items.itemNiku.EmitItemOne(new Vector3(2f, 0f, 0f), Vector3.Zero);
        items.itemNiku.EmitItemOne(new Vector3(-12f, 0f, 0f), Vector3.Zero);
        items.itemKinoko.EmitItemOne(new Vector3(0f, 0f, 2f), Vector3.Zero);
        // Slots fill in order, so the first holds the niku at distance 2 and the second the one at
        // 12, beyond the radius of 7. The kinoko lies as close as the near niku, so only its kind
        // can spare it.
        var near = items.itemNiku.Slots[0];
        var far = items.itemNiku.Slots[1];
        var kinoko = items.itemKinoko.Slots[0];
        f.Run(1.5f);
        var bomb = Drop(items, Vector3.Zero);
        f.Run(1f);

        bomb.Trigger();
        // The limit of 1 second leaves ample room for the 0.3 seconds of swelling. The result is
        // dropped, as a bomb that failed to burst shows up in the checks below.
        f.RunUntil(() => Burst(bomb), 1f);

        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.True(kinoko.ActiveSelf);
        Assert.True(f.Effects!.smoke!.ParticleCount > 0, "the wiped niku leaves a puff of smoke");
    }

    [Fact]
    public void BonusStage_LargerBlastWithTheBonusLook_CoinsCaughtCostThePerfectBonus()
    {
        using var f = new ArenaFixture();
        var items = Round(f, new BombTuningData { radius = 3f, radiusInBonus = 5f }, GameStage.Bonus);
        Assert.Equal(50, items.itemCoin.Slots.Count(s => s.ActiveSelf));
        var bomb = Drop(items, Vector3.Zero);
        f.Run(1f);

        // The bonus radius replaces the normal one, and the circle is scaled to the diameter:
        // radius 5 gives 10.
        Assert.Equal(5f, bomb.recordRaduis);
        Assert.Equal(new Vector3(10f), bomb.area!.Transform.LocalScale);
        Assert.True(bomb.bombBonus!.ActiveSelf);
        Assert.False(bomb.render!.Enabled);

        bomb.Trigger();
        f.RunUntil(() => Burst(bomb), 1f);

        // The rings of radius 3 and 4.5 (24 coins) are inside the blast, the outer 26 are not.
        Assert.Equal(26, items.itemCoin.Slots.Count(s => s.ActiveSelf));
        Assert.True(f.Game.Record.IsFailPerfectBonus);
        Assert.True(items.CheckAnyCoinDisplay());
    }

    [Fact]
    public void BlastTakingTheLastCoins_ClearsTheBonusStage_InTheNextPhysicsStep()
    {
        using var f = new ArenaFixture();
        // A blast radius of 8 reaches the outermost coin ring too, so no coin is left. The state
        // may change only a physics step later, hence the three extra frames before it is checked.
        var items = Round(f, new BombTuningData { radius = 3f, radiusInBonus = 8f }, GameStage.Bonus);
        var bomb = Drop(items, Vector3.Zero);
        f.Run(1f);

        bomb.Trigger();
        f.RunUntil(() => Burst(bomb), 1f);
        Assert.False(items.CheckAnyCoinDisplay());
        f.Run(0.05f);

        Assert.NotEqual(GameState.Gaming, f.Game.State);
        Assert.True(f.Game.Record.IsFailPerfectBonus);
    }

    /// <summary>
    /// Collider and rigidbody go on before the controller, so they are in place when it wakes. The
    /// body rests on the floor when placed at y = 0.5, its radius.
    /// </summary>
    private static (GameObject body, PlayerController ctrl) Combatant(ArenaFixture f, Vector3 at)
    {
        var go = new GameObject(f.Scene, "CPU") { Tag = "Player" };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Rigidbody>();
        // A bare body with a controller: its missing parts are reported, which is beside the point here.
        using (Log.Capture(static (_, _) => { })) return (go, go.AddComponent<PlayerController>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blast_ThrowsCombatantsOutAndUp_UnlessTheyAreImmune(bool immune)
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var (body, ctrl) = Combatant(f, new Vector3(3f, 0.5f, 0f));
        ctrl.AgentInvalidBomb = immune;
        var bomb = Drop(items, Vector3.Zero);
        f.Run(1f);

        bomb.Trigger();
        f.RunUntil(() => Burst(bomb), 1f);
        // The push is queued for the next physics step.
        f.Run(0.05f);

        var v = body.GetComponent<Rigidbody>()!.Velocity;
        if (immune)
        {
            Assert.True(v.Length() < 0.5f, v.ToString());
        }
        else
        {
            // The body stands at +X from the bomb, so the push has to show in X and Y while Z
            // stays near zero.
            Assert.True(v.X > 5f, v.ToString());
            Assert.True(v.Y > 1f, v.ToString());
            Assert.True(MathF.Abs(v.Z) < 0.5f, v.ToString());
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void AttackOnABomb_SetsItOffOnlyWhenAllowed_AndOnlyWhileTheFuseBurns(bool allowed, bool fuseEnded, bool setsOff)
    {
        using var f = new ArenaFixture();
        var items = Round(f, new BombTuningData { isAttckedToTrigger = allowed });
        var bomb = Drop(items, Vector3.Zero);
        f.Run(0.5f);
        if (fuseEnded)
        {
            // Lets the bomb burst and free its slot, about 1.3 seconds in all, then clears the
            // flag by hand. That way the refused attack can be put down to the spent fuse and not
            // to the bomb being marked as triggered already.
            bomb.Trigger();
            f.RunUntil(() => !bomb.GameObject.ActiveSelf, 2f);
            bomb.isTriggered = false;
        }
        float before = bomb.timer;

        bomb.OnAttacked();

        Assert.Equal(setsOff, bomb.isTriggered);
        if (!setsOff) Assert.Equal(before, bomb.timer);
    }

    [Fact]
    public void ClockWipe_RewritesTheCircleOncePerDegree_AndNeverBelowTheFloorValue()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var bomb = Drop(items, Vector3.Zero);
        var circle = bomb.rendererArea!;

        // One degree is 1/360, about 0.0028 of the circle. The step from 0.5 to 0.5012 is 0.4
        // degrees and is not written; the step to 0.51 is 3.6 degrees and is. Zero is written as
        // 0.0001.
        bomb.ClockWipeArea(0.5f);
        Assert.Equal(0.5f, circle.GetFloat(Material.CutoffProperty));
        bomb.ClockWipeArea(0.5012f);
        Assert.Equal(0.5f, circle.GetFloat(Material.CutoffProperty));
        bomb.ClockWipeArea(0.51f);
        Assert.Equal(0.51f, circle.GetFloat(Material.CutoffProperty));
        bomb.ClockWipeArea(0f);
        Assert.Equal(0.0001f, circle.GetFloat(Material.CutoffProperty));

        // The fuse drives it: a second into five, four fifths of the circle are left.
        f.Run(1f);
        Assert.Equal(0.8f, circle.GetFloat(Material.CutoffProperty), 0.01f);
    }

    [Fact]
    public void BombThatFellOffTheFloor_BurstsWhereItsCircleLastLay()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var bomb = Drop(items, new Vector3(4f, 0f, -3f));
        f.Run(1f);
        var area = bomb.area!;
        Assert.Equal(4f, area.Transform.Position.X, 1);
        Assert.Equal(0f, area.Transform.Position.Y);

        // Sinking below the floor leaves the circle at the last place it was put. (The body is
        // held in the air so the pool does not retire it before it bursts.)
        bomb.bomb!.GetComponent<Rigidbody>()!.IsKinematic = true;
        // This first move is still followed in X and Z, with the circle kept at y = 0 but hidden.
        // The second move, made while it is hidden, must not be followed, so both circle and burst
        // belong at (12, 0, 9).
        bomb.bomb.Transform.Position = new Vector3(12f, -2f, 9f);
        f.Run(0.05f);
        Assert.False(area.ActiveSelf);
        bomb.bomb.Transform.Position = new Vector3(30f, -3f, 30f);
        f.Run(0.05f);
        bomb.Trigger();
        f.RunUntil(() => Burst(bomb), 1f);

        Assert.Equal(new Vector3(12f, 0f, 9f), area.Transform.Position);
        Assert.Equal(area.Transform.Position, bomb.psBomb!.Transform.Position);
    }

    [Fact]
    public void BombPutAwayWhileSwelling_NeverBursts_AndArmsNormallyNextTime()
    {
        using var f = new ArenaFixture();
        var items = Round(f);
        var (body, _) = Combatant(f, new Vector3(2f, 0.5f, 0f));
        var bomb = Drop(items, Vector3.Zero);
        f.Run(0.5f);

        bomb.Trigger();
        items.RecycleAllBomb();
        // Runs well past the 0.3 seconds of swelling, so a burst still pending from before the
        // recycle would happen here and throw the combatant 2 units away.
        f.Run(1f);

        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.False(bomb.psBomb!.GameObject.ActiveSelf);
        Assert.True(body.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f);

        var again = Drop(items, Vector3.Zero);
        // The same slot comes back, so leftovers would show: the flag has to be cleared, the
        // swollen scale reset to one and the fuse full again. No frame has run since the drop, so
        // the timer still reads 5.
        Assert.Same(bomb, again);
        Assert.False(again.isTriggered);
        Assert.Equal(Vector3.One, again.bomb!.Transform.LocalScale);
        Assert.Equal(5f, again.timer, 0.01f);
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so the tests that share this one do
/// not allocate during each other's measurements.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ArenaAllocationTests
{
    [Fact]
    public void ARunningRound_DrivesItsPoolsFusesAndBlastsWithoutAllocating()
    {
        using var f = new ArenaFixture();
        f.AddFloor(30f);
        var tuning = ArenaFixture.SimpleTuning(max: 4);
        tuning.bomb = new ItemPoolData { MaxNumber = 3, SpwarnTime = 0.7f, randomRadius = 4f };
        tuning.niku = new ItemPoolData { MaxNumber = 6, SpwarnTime = 0.2f, randomRadius = 5f };
        var items = f.Round(GameState.Gaming, config: new GameConfigData { UseScaleWithBigNiku = true }, tuning: tuning,
            bombTuning: new BombTuningData { triggerTime = 1f, radius = 4f }, items: [new(0, 0, 0), new(6, 0, 6)], bombs: [new(2, 0, 2), new(-3, 0, 0)]);
        // Warm up: every pool slot used, every bomb burst at least once, tweens and buffers grown.
        f.Run(8f);
        var bomb = items.itemBomb.Slots[0].GetComponent<BombHandler>()!;
        // Puts this bomb far off the floor, which ends 15 units from the origin, so with a radius
        // of 4 its blast reaches nothing in the arena.
        bomb.SpwarnBomb(new Vector3(40f, 0.5f, 40f));
        // No new items while measuring: an item appearing switches its body on (the engine's cost).
        f.Game.State = GameState.CheckContinue;

        // A first call outside the measurement, so that one-time costs of the blast are not
        // counted.
        bomb.ExplosionForce();

        var before = AllocationMeter.Start();
        // Calls the item manager directly instead of running scene frames, which keeps the physics
        // step out of the measurement.
        for (int i = 0; i < 300; i++) items.OnUpdate();
        bomb.Trigger();
        bomb.ExplosionForce();
        long allocated = before.Stop();

        // Switching a body's object on and off is the physics engine's own cost; the arena's
        // part (spawn ticks, fall checks, fuses, wipes, swells, blasts) allocates nothing.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ResettingThePoolsForTheNextRound_AllocatesNothingOnceEachStageKindWasMet()
    {
        using var f = new ArenaFixture();
        f.AddFloor(30f);
        var items = f.Round(GameState.Title);
        // On the title a bonus stage's reset sizes its bombs' blasts but drops no coins.
        void Reset(GameStage stage)
        {
            f.Game.Stage = stage;
            items.Initialize();
        }
        // The first resets may grow buffers, and a bonus stage sizes its blasts differently, so
        // both kinds run once before measuring. The boss stage gets no such run and has to make do
        // with what these two left behind.
        Reset(GameStage.Common);
        Reset(GameStage.Bonus);

        long allocated = AllocationMeter.Of(() =>
        {
            Reset(GameStage.Common);
            Reset(GameStage.Bonus);
            Reset(GameStage.Boss);
        });

        Assert.Equal(0, allocated);
    }
}
