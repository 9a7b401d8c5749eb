using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// A bomb of the bomb pool. It lands with a burning fuse and a danger circle on the floor that
/// empties like a clock hand; when the fuse is out (or an attack sets it off) it swells, bursts,
/// blows combatants away, wipes meat and coins in its radius and sets off the bombs it reaches.
/// </summary>
public sealed class BombHandler : Component
{
    /// <summary>Seconds from the burst until the pool slot is free again.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The name the game's design gives.")]
    public const float endingTime = 1f;

    /// <summary>Sideways share of the push (tan 30°): the blast throws outward, not only up.</summary>
    public const float AngleFactor60 = 0.5773f;

    /// <summary>Seconds the bomb swells before it bursts.</summary>
    public const float SwellTime = 0.3f;

    // The bomb's parts and its tuning record, handed over once by the builder (copies share them).
    private BombTuningData content = new();
    internal GameObject? bomb;
    internal GameObject? bombBonus;
    internal GameObject? area;
    internal ParticleEmitter? psLine;
    internal ParticleEmitter? psBomb;
    private ParticleEmitter? psShock;
    internal MeshRenderer? rendererArea;

    // The fuse and the blast of this copy; the bot and tests read them.
    [NonCloned] internal MeshRenderer? render;
    internal float timer;
    private float endingTimer;
    internal bool isTriggered;
    internal float recordRaduis = 1f;
    private int lastFactor = -1;
    [NonCloned] private IArenaRound? gm;
    [NonCloned] private MinMaxCurve? shockSize, shockSizeBonus;

    // The item manager hooks what a blast does to meat, bombs and combatants.
    [NonCloned] internal Action<GameObject>? CallBackOnHitNiku;
    [NonCloned] internal Action<GameObject>? CallBackOnHitBomb;
    [NonCloned] internal Action<GameObject, Vector3, float>? CallBackOnHitPlayer;

    /// <summary>Colour the body blinks toward as the fuse runs out.</summary>
    private readonly Color blinkColor = new(1f, 0.12f, 0.08f);

    /// <summary>
    /// Hands the bomb its body, bonus-stage body, danger circle and its renderer, the fuse, burst and
    /// shock effects, and its tuning record (the defaults without one); called once by the builder
    /// on the template, before it wakes.
    /// </summary>
    public void Init(BombTuningData? tuning, GameObject? bomb, GameObject? bombBonus, GameObject? area, MeshRenderer? rendererArea,
        ParticleEmitter? psLine, ParticleEmitter? psBomb, ParticleEmitter? psShock)
    {
        content = tuning ?? new BombTuningData();
        this.bomb = bomb;
        this.bombBonus = bombBonus;
        this.area = area;
        this.rendererArea = rendererArea;
        this.psLine = psLine;
        this.psBomb = psBomb;
        this.psShock = psShock;
    }

    [NonCloned] private bool isSwelling;
    [NonCloned] private float swellEnd;
    [NonCloned] private Color bodyColor = Color.Black;
    [NonCloned] private bool blinkOn;
    [NonCloned] private bool checkStageClear;
    // Per copy: a pool's bombs are copies of one template and must not share these.
    [NonCloned] private List<Collider>? hits;
    [NonCloned] private List<GameObject>? handled;

    public bool IsSwelling => isSwelling;

    // The blast's sphere takes in the floor tiles under it as well as what stands on them: room
    // for a big blast over small tiles, so a blast never grows the list.
    private const int BlastColliders = 256;

    protected override void Awake()
    {
        hits = new List<Collider>(BlastColliders);
        handled = new List<GameObject>(16);
        if (bomb == null) ArenaLog.BombError("bomb is null.");
        if (bombBonus == null) ArenaLog.BombError("bombBonus is null.");
        if (area == null) ArenaLog.BombError("area is null.");
        if (psLine == null) ArenaLog.BombError("psLine is null.");
        if (psBomb == null) ArenaLog.BombError("psBomb is null.");
        if (psShock == null) ArenaLog.BombError("psShock is null.");
        psBomb?.GameObject.SetActive(false);
        psLine?.GameObject.SetActive(false);
    }

    /// <summary>Back to a bomb in the pool: unarmed, whole, hidden, with this round's radius.</summary>
    public void Initialize()
    {
        gm = ArenaRounds.Find(Scene);
        SetupRadius();
        timer = 0f;
        endingTimer = 0f;
        isTriggered = false;
        StopSequence();
        if (bomb != null)
        {
            bomb.Transform.LocalScale = Vector3.One;
            bomb.SetActive(false);
            render = bomb.GetComponent<MeshRenderer>();
            if (render != null)
            {
                render.Enabled = true;
                bodyColor = render.SharedMaterial?.Color ?? Color.Black;
                SetBlink(false);
            }
        }
        area?.SetActive(false);
    }

    private bool IsBonus => gm != null && gm.IsGameStage(GameStage.Bonus);

    /// <summary>The blast radius of this round (larger on bonus stages), with the circle and shock wave sized to it.</summary>
    public void SetupRadius()
    {
        bool bonus = IsBonus;
        float r = bonus ? content.radiusInBonus : content.radius;
        // The shock wave's two sizes are made once: a round reset hands over the one it needs.
        if (psShock != null) psShock.StartSize = bonus ? shockSizeBonus ??= new MinMaxCurve(2f * r) : shockSize ??= new MinMaxCurve(2f * r);
        if (area != null) area.Transform.LocalScale = new Vector3(2f * r);
        recordRaduis = r;
    }

    /// <summary>Arms the bomb at <paramref name="pos"/>: body and circle shown, fuse running.</summary>
    public void SpwarnBomb(Vector3 pos)
    {
        bomb?.Transform.DOKill();
        bomb?.SetActive(true);
        area?.SetActive(true);
        bool bonus = IsBonus;
        if (render != null) render.Enabled = !bonus;
        bombBonus?.SetActive(bonus);
        rendererArea?.GameObject.SetActive(true);
        psLine?.GameObject.SetActive(false);
        psBomb?.GameObject.SetActive(false);
        if (bomb != null)
        {
            bomb.Transform.LocalScale = Vector3.One;
            bomb.Transform.Position = pos;
        }
        SyncArea();
        lastFactor = -1;
        isTriggered = false;
        isSwelling = false;
        timer = content.triggerTime;
        endingTimer = 0f;
        SetBlink(false);
    }

    /// <summary>Keeps the circle on the floor under the bomb; a bomb that fell off loses its circle.</summary>
    public void SyncArea()
    {
        if (area == null || bomb == null || !area.ActiveSelf) return;
        var p = bomb.Transform.Position;
        area.Transform.Position = new Vector3(p.X, 0f, p.Z);
        if (p.Y < -0.5f) area.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (bomb != null && bomb.ActiveSelf) SyncArea();
        CheckStageClear();
    }

    // A coin taken by the blast may have been the last one: the clear is asked for in the next
    // physics step, as the combatants ask for theirs, and only while play is live.
    private void CheckStageClear()
    {
        if (!checkStageClear) return;
        checkStageClear = false;
        if (gm != null && gm.IsMainGaming && gm.Roster != null && gm.Roster.CheckStageClear()) gm.CheckStageClear();
    }

    /// <summary>The fuse and the end of the burst, once a frame (driven by the bomb pool).</summary>
    public void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (timer > 0f)
        {
            ClockWipeArea(timer / content.triggerTime);
            Blink();
            timer -= dt;
            if (timer <= 0f) Trigger();
        }
        if (endingTimer > 0f)
        {
            endingTimer -= dt;
            if (endingTimer <= 0f) GameObject.SetActive(false);
        }
    }

    // The swell is the bomb's own timed step: it goes on whoever drives the fuse and stops when
    // the slot is put away.
    protected override void Update()
    {
        if (isSwelling && Time.FrameTime >= swellEnd - 1e-6f) Explode();
    }

    protected override void OnDisable() => StopSequence();

    private void StopSequence()
    {
        isSwelling = false;
        checkStageClear = false;
        bomb?.Transform.DOKill();
    }

    /// <summary>Draws the share <paramref name="factor"/> of the circle, touching the material at most once per degree.</summary>
    public void ClockWipeArea(float factor)
    {
        if (rendererArea == null || !rendererArea.GameObject.ActiveInHierarchy) return;
        int d = VMath.RoundToInt(factor * 360f);
        if (d == lastFactor) return;
        lastFactor = d;
        rendererArea.SetFloat(Material.CutoffProperty, Math.Clamp(factor, 0.0001f, 1f));
    }

    /// <summary>Sets the bomb off: the fuse stops and, the first time, the swell begins.</summary>
    public void Trigger()
    {
        timer = -1f;
        if (isTriggered) return;
        isTriggered = true;
        SetBlink(true);
        if (bomb != null)
        {
            bomb.Transform.LocalScale = Vector3.One;
            bomb.Transform.DOScale(new Vector3(1.5f), SwellTime).SetEase(Ease.OutCubic);
        }
        Restart(psLine);
        GameEvents.Of(Scene).Raise(GameEvent.BombFuse);
        isSwelling = true;
        swellEnd = Time.FrameTime + SwellTime;
    }

    private void Explode()
    {
        isSwelling = false;
        bomb?.SetActive(false);
        rendererArea?.GameObject.SetActive(false);
        // The burst shows where the blast is: on the floor under the bomb, or where it last was.
        if (psBomb != null) psBomb.Transform.Position = BlastCentre();
        Restart(psBomb);
        endingTimer = endingTime;
        GameEvents.Of(Scene).Raise(GameEvent.BombBlast);
        ExplosionForce();
    }

    private static void Restart(ParticleEmitter? ps)
    {
        if (ps == null) return;
        ps.GameObject.SetActive(true);
        ps.Stop(true, clear: true);
        ps.Play(true);
    }

    /// <summary>An attack on the bomb sets it off at once, if this bomb allows that and its fuse still burns.</summary>
    public void OnAttacked()
    {
        if (!content.isAttckedToTrigger || !(timer > 0f)) return;
        timer = 0f;
        ClockWipeArea(0f);
        Trigger();
    }

    public void OnOutArea()
    {
        Trigger();
        if (bomb != null) gm?.Effects?.EffectSmoke(bomb.Transform.Position);
    }

    /// <summary>What the blast reaches: coins and meat are wiped, bombs set off, combatants thrown.</summary>
    public void ExplosionForce()
    {
        var c = BlastCentre();
        var from = bomb != null ? bomb.Transform.Position : c;
        hits ??= new List<Collider>(BlastColliders);
        handled ??= new List<GameObject>(16);
        hits.Clear();
        handled.Clear();
        PhysicsWorld.Of(Scene).OverlapSphere(c, recordRaduis, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var obj = hits[i].GameObject;
            // Several colliders of one body are one thing caught in the blast.
            if (handled.Contains(obj)) continue;
            var rb = obj.GetComponent<Rigidbody>();
            if (rb == null) continue;
            handled.Add(obj);
            if (obj.CompareTag("Coin"))
            {
                if (gm != null) gm.Record.IsFailPerfectBonus = true;
                CallBackOnHitNiku?.Invoke(obj);
                checkStageClear = true;
            }
            else if (obj.CompareTag("Item"))
            {
                CallBackOnHitNiku?.Invoke(obj);
            }
            else if (obj.CompareTag("Bomb"))
            {
                CallBackOnHitBomb?.Invoke(obj);
            }
            else if (obj.CompareTag("Player"))
            {
                var ctrl = obj.GetComponentInParent<PlayerController>(true);
                if (ctrl != null && ctrl.AgentInvalidBomb) continue;
                rb.AddExplosionForce(content.power, c, recordRaduis, content.upFactor, ForceMode.Impulse);
                var n = (rb.Position - c).Normalized();
                rb.AddForce(new Vector3(n.X * content.power * AngleFactor60, 0f, n.Z * content.power * AngleFactor60), ForceMode.Impulse);
                CallBackOnHitPlayer?.Invoke(obj, from, recordRaduis);
            }
        }
        hits.Clear();
        handled.Clear();
    }

    private Vector3 BlastCentre() => area != null ? area.Transform.Position : bomb?.Transform.Position ?? Transform.Position;

    // The body blinks red ever faster in the last seconds of the fuse.
    private void Blink()
    {
        const float start = 2.5f;
        bool on = timer < start && MathF.Sin(MathF.Tau * 1.2f / (timer + 0.3f)) > 0f;
        if (on != blinkOn) SetBlink(on);
    }

    private void SetBlink(bool on)
    {
        blinkOn = on;
        if (render == null) return;
        if (!on && !render.HasOverrides) return;
        render.SetColor(Material.ColorProperty, on ? blinkColor : bodyColor);
    }
}
