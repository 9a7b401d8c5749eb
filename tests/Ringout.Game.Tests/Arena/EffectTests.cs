/*
 * Plays the arena's one-shot effects through the component that ArenaFixture adds, then reads pool
 * slots, particle counts and transforms to see what came out. Each test builds its own fixture, so
 * no effect state carries over. Burst counts are read right after the call, with no time passing;
 * the scene runs only where a splash has to end or blood drops have to appear.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;

namespace Ringout.Game.Tests.Arena;

public class EffectTests
{
    [Fact]
    public void FallSplashes_PlayAsManyAtOnceAsThePoolHolds_AndFreeTheirSlotWhenDone()
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();

        // Three drops at x = 0, 1 and 2 ask for more than the two slots hold. The third gets no
        // slot and takes none over, which is why the positions left below are 0 and 1.
        for (int i = 0; i < 3; i++) effects.EffectDrop(new Vector3(i, -5f, 0f), isPlayer: true);

        var playing = effects.dropPlayer.Slots.Where(s => s.ActiveSelf).ToList();
        Assert.Equal(2, playing.Count);
        Assert.Equal([0f, 1f], playing.Select(s => s.Transform.Position.X));
        Assert.DoesNotContain(effects.dropItem.Slots, s => s.ActiveSelf);

        // Two seconds outlast a splash, so both slots come free and the next drop lands in slot 0
        // again.
        f.Run(2f);
        Assert.DoesNotContain(effects.dropPlayer.Slots, s => s.ActiveSelf);
        effects.EffectDrop(new Vector3(7f, -5f, 0f), isPlayer: true);
        Assert.Equal(7f, effects.dropPlayer.Slots[0].Transform.Position.X);
    }

    [Fact]
    public void Initialize_ClearsAndPutsAwayEverything()
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();
        effects.EffectDrop(Vector3.Zero, false);
        effects.EffectSmoke(Vector3.Zero);
        effects.EffectCoinGet(Vector3.Zero, 7);
        effects.EffectPaperUI();

        effects.Initialize();

        Assert.DoesNotContain(effects.dropItem.Slots, s => s.ActiveSelf);
        Assert.Equal(0, effects.smoke!.ParticleCount);
        Assert.Equal(0, effects.coinGet!.ParticleCount);
        Assert.Equal(0, effects.paperUI!.ParticleCount);
    }

    /// <summary>
    /// The cases pin the height to the range 0.1 to 0.5: 2 comes down to 0.5, 0 goes up to 0.1, and
    /// 0.3 lies inside and stays.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.3f, 0.3f)]
    public void Blood_AppearsLowOverTheFloor_FacingTheVictimAboutTheVerticalOnly(float height, float expected)
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();
        var victim = new GameObject(f.Scene, "Victim");
        // The victim stands 3 along x and 4 up, so a direction that kept the height would tilt;
        // the expected forward is plain +X with no Y.
        victim.Transform.Position = new Vector3(3f, 4f, 0f);

        effects.EffectBlood(new Vector3(0f, height, 0f), victim.Transform);

        var blood = effects.blood!.Transform;
        Assert.Equal(expected, blood.Position.Y, 4);
        Assert.Equal(1f, blood.Forward.X, 3);
        Assert.Equal(0f, blood.Forward.Y, 3);
        Assert.True(effects.blood.IsPlaying);
        f.Run(0.1f);
        Assert.True(effects.blood.ParticleCount > 0);
        // The drops fly toward the victim's side.
        Assert.True(effects.blood.Particles[0].Velocity.X > 0f);
    }

    [Fact]
    public void ScreenConfetti_BurstsAtLeastTheMinimumAndNeverTheMaximum()
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();
        effects.Content.paperEmitMin = 5;
        effects.Content.paperEmitMax = 8;
        var seen = new HashSet<int>();

        for (int i = 0; i < 80; i++)
        {
            // No time passes between bursts, so without clearing, the count would add up the
            // earlier ones.
            effects.paperUI!.Clear();
            effects.EffectPaperUI();
            seen.Add(effects.paperUI.ParticleCount);
        }

        // The maximum is exclusive: 5 to 8 gives 5, 6 or 7. Eighty bursts make it practically
        // certain that each of the three turns up.
        Assert.Equal([5, 6, 7], seen.Order());
        Assert.True(effects.paperUI!.ScreenSpace);
    }

    [Fact]
    public void Smoke_IsPulledTwoUnitsTowardTheCamera_AndCoinSparklesBurstTheirCount()
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();
        // The smoke is pulled toward the camera carrying the main camera tag, so it must stand in
        // place before the effect plays.
        var cam = new GameObject(f.Scene, "Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 10f, -10f);

        effects.EffectSmoke(new Vector3(0f, 0f, 0f));
        effects.EffectCoinGet(new Vector3(1f, 1f, 1f), 7);

        // From the origin the camera lies along (0, 10, -10), so two units that way is about (0,
        // 1.41, -1.41).
        var expected = new Vector3(0f, 10f, -10f).Normalized() * 2f;
        Assert.True(Vector3.Distance(expected, effects.smoke!.Transform.Position) < 1e-4f);
        Assert.Equal(effects.Content.smokeEmit, effects.smoke.ParticleCount);
        Assert.Equal(7, effects.coinGet!.ParticleCount);
        Assert.Equal(new Vector3(1f, 1f, 1f), effects.coinGet.Transform.Position);
    }

    [Fact]
    public void ScreenSmoke_BurstsAHundred()
    {
        using var f = new ArenaFixture();
        var effects = f.AddEffects();

        effects.EffectSmokeUI();

        Assert.Equal(100, effects.smokeUI!.ParticleCount);
    }
}
