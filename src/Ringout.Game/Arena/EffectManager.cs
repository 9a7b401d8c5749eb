using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Effects;
using Ringout.Engine.Mathx;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Arena;

/// <summary>
/// The shared effects of the game, placed where callers ask: fall splashes (pooled), blood on a
/// hit, coin sparkles, smoke puffs and confetti, in the world and over the screen.
/// </summary>
public sealed class EffectManager : Component
{
    public readonly EffectBase dropPlayer = new();
    public readonly EffectBase dropItem = new();

    // The emitters and the counts record, handed over once by the builder.
    internal ParticleEmitter? blood;
    private ParticleEmitter? paper;
    internal ParticleEmitter? paperUI;
    internal ParticleEmitter? smoke;
    internal ParticleEmitter? smokeUI;
    internal ParticleEmitter? coinGet;
    private EffectTuningData content = new();

    /// <summary>The counts record (splash pool sizes, confetti and smoke amounts).</summary>
    public EffectTuningData Content => content;

    /// <summary>
    /// Hands the manager its counts record and its emitters, and the splash pools their sizes,
    /// templates and parents; called once by the builder, before the manager wakes.
    /// </summary>
    public void Init(EffectTuningData content, GameObject? splashPlayer, GameObject? playerPool, GameObject? splashItem, GameObject? itemPool,
        ParticleEmitter? blood, ParticleEmitter? paper, ParticleEmitter? paperUI, ParticleEmitter? smoke, ParticleEmitter? smokeUI, ParticleEmitter? coinGet)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        dropPlayer.Init(content.dropPlayerNumber, splashPlayer, playerPool);
        dropItem.Init(content.dropItemNumber, splashItem, itemPool);
        this.blood = blood;
        this.paper = paper;
        this.paperUI = paperUI;
        this.smoke = smoke;
        this.smokeUI = smokeUI;
        this.coinGet = coinGet;
    }

    protected override void Awake()
    {
        if (paper == null) ArenaLog.EffectError("paper is null.");
        if (smoke == null) ArenaLog.EffectError("smoke is null.");
        if (blood == null) ArenaLog.EffectError("blood is null.");
        dropPlayer.OnAwake();
        dropItem.OnAwake();
    }

    /// <summary>Stops and clears every effect.</summary>
    public void Initialize()
    {
        dropPlayer.Initialize();
        dropItem.Initialize();
        blood?.Clear(true);
        paperUI?.Clear();
        paper?.Clear();
        smoke?.Clear();
        smokeUI?.Clear();
        coinGet?.Clear();
    }

    /// <summary>A splash where a combatant (<paramref name="isPlayer"/>) or an item fell off.</summary>
    public void EffectDrop(Vector3 worldPos, bool isPlayer) => (isPlayer ? dropPlayer : dropItem).Trigger(worldPos);

    /// <summary>Blood low over the floor, turned toward <paramref name="target"/> about the vertical axis only.</summary>
    public void EffectBlood(Vector3 worldPos, Transform? target)
    {
        if (blood == null) return;
        worldPos.Y = Math.Clamp(worldPos.Y, 0.1f, 0.5f);
        var t = blood.Transform;
        t.Position = worldPos;
        if (target != null)
        {
            var d = target.Position - worldPos;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-8f) t.Rotation = VMath.Yaw(VMath.YawOf(d));
        }
        blood.Play(true);
    }

    public void EffectCoinGet(Vector3 worldPos, int emitNumber)
    {
        if (coinGet == null) return;
        coinGet.Transform.Position = worldPos;
        coinGet.Emit(emitNumber);
    }

    /// <summary>A smoke puff, pulled 2 units toward the camera so the object it marks does not hide it.</summary>
    public void EffectSmoke(Vector3 worldPos)
    {
        if (smoke == null) return;
        var cam = RenderWorld.Of(Scene).MainCamera;
        var p = worldPos;
        if (cam != null) p += 2f * (cam.Transform.Position - worldPos).Normalized();
        smoke.Transform.Position = p;
        smoke.Emit(content.smokeEmit);
    }

    /// <summary>Confetti over the screen: <c>paperEmitMin</c> up to (not including) <c>paperEmitMax</c> pieces.</summary>
    public void EffectPaperUI() => paperUI?.Emit(Random.Range(content.paperEmitMin, content.paperEmitMax));

    /// <summary>Confetti in the world at <paramref name="worldPos"/> (a won stage).</summary>
    public void EffectPaper(Vector3 worldPos)
    {
        if (paper == null) return;
        paper.Transform.Position = worldPos;
        paper.Emit(Random.Range(content.paperEmitMin, content.paperEmitMax));
    }

    public void EffectSmokeUI() => smokeUI?.Emit(100);
}
