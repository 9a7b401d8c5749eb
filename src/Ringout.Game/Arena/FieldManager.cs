using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// Chooses the field of the coming round from the common, boss and bonus sets, shows it alone,
/// and colours the sun and the sky from the colour table. It also lays out rings of points (start
/// rings, coin rings) with its ring emitter.
/// </summary>
public sealed class FieldManager : Component
{
    // The field sets, colour table, camera, sun and ring emitter, handed over once by the builder.
    internal FieldHandler[] stages = [];
    internal FieldHandler[] bossStages = [];
    internal FieldHandler[] bonusStages = [];
    internal Camera? cam;
    internal Light? usedLight;
    internal TwoColors[] colorTable = [];
    internal int[] colorPercent = [];
    internal ParticleEmitter? psEmit;

    // Which field and colour come next; tests and the bench pick them.
    internal int targetInx;
    internal int bossInx;
    private int bonusInx;
    internal int colorIndex;
    [NonCloned] private Particle[] particles = [];

    /// <summary>The field shown now.</summary>
    public FieldHandler? CurrentField { get; internal set; }

    /// <summary>
    /// Hands the manager its common, boss and bonus fields (the first common one shows first), the
    /// colour table with its weights, the camera and sun it colours and the ring emitter; called
    /// once by the builder, before the manager wakes.
    /// </summary>
    public void Init(FieldHandler[] stages, FieldHandler[] bossStages, FieldHandler[] bonusStages, TwoColors[] colorTable, int[] colorPercent,
        Camera? cam, Light? usedLight, ParticleEmitter? psEmit)
    {
        this.stages = stages;
        this.bossStages = bossStages;
        this.bonusStages = bonusStages;
        CurrentField = stages != null && stages.Length > 0 ? stages[0] : null;
        this.colorTable = colorTable;
        this.colorPercent = colorPercent;
        this.cam = cam;
        this.usedLight = usedLight;
        this.psEmit = psEmit;
    }

    [NonCloned] private IArenaRound? gm;

    protected override void Awake()
    {
        if (stages == null || stages.Length == 0) ArenaLog.FieldError("stages is null.");
        if (CurrentField == null) ArenaLog.FieldError("CurrentField is null.");
        if (cam == null) ArenaLog.FieldError("cam is null.");
        if (usedLight == null) ArenaLog.FieldError("usedLight is null.");
        if (psEmit == null) ArenaLog.FieldError("psEmit is null.");
        particles = new Particle[psEmit != null ? psEmit.MaxParticles : 0];
        stages ??= [];
        bossStages ??= [];
        bonusStages ??= [];
        NextField(true);
    }

    /// <summary>
    /// Sets up the field for the current stage kind. Without <paramref name="isForce"/> only on
    /// the title. The first five stages always show the first common field in its first look and
    /// the first colour.
    /// </summary>
    public void Initialize(bool isForce)
    {
        gm = ArenaRounds.Find(Scene);
        if (!isForce && gm != null && gm.State != GameState.Title) return;
        Reset();
        int stageNo = gm?.GetStageNo() ?? 1;
        var kind = gm?.Stage ?? GameStage.Common;
        switch (kind)
        {
            case GameStage.Boss:
                if (stageNo <= 5) colorIndex = 0;
                ApplyColor();
                SetupBossField(true);
                break;
            case GameStage.Bonus:
                colorIndex = 0;
                ApplyColor();
                SetupBonusField(true);
                break;
            default:
                if (stageNo >= 6)
                {
                    ApplyColor();
                    SetupCommonField();
                }
                else
                {
                    targetInx = 0;
                    colorIndex = 0;
                    ApplyColor();
                    SetupCommonField();
                    CurrentField?.SetupFieldTexture(0);
                }
                break;
        }
    }

    /// <summary>Moves on to the next common field, one step or a random step that never lands on the same one.</summary>
    public void NextField(bool useRandom)
    {
        int n = stages.Length;
        if (n == 0) return;
        int step = useRandom ? Random.Range(1, n) : 1;
        targetInx = (targetInx + step) % n;
    }

    /// <summary>Chooses the colour row of the next round: the next row, or one drawn by the weights.</summary>
    public void NextColor(bool useRandom)
    {
        int n = colorTable.Length;
        if (n == 0) return;
        colorIndex = useRandom ? ColorRowForDraw(Random.Range(0, 100)) : (colorIndex + 1) % n;
    }

    /// <summary>The row a weighted draw in [0, 100) selects; row 0 when the weights do not reach the draw.</summary>
    internal int ColorRowForDraw(int draw)
    {
        int s = 0;
        int rows = Math.Min(colorTable.Length, colorPercent.Length);
        for (int i = 0; i < rows; i++)
        {
            int w = colorPercent[i];
            if (s <= draw && draw < s + w) return i;
            s += w;
        }
        return 0;
    }

    /// <summary>The sun and the sky take the colours of the current row.</summary>
    public void ApplyColor()
    {
        if (colorTable.Length == 0) return;
        colorIndex = Math.Clamp(colorIndex, 0, colorTable.Length - 1);
        var row = colorTable[colorIndex];
        if (usedLight != null) usedLight.Color = row.lightColor;
        if (cam != null)
        {
            cam.BackgroundColor = row.skyboxColor;
            // The sky is drawn as a dome: its horizon is the sky colour, deeper overhead, paler below.
            var sky = RenderWorld.Of(Scene).Settings;
            sky.SkyHorizon = row.skyboxColor;
            sky.SkyTop = Deeper(row.skyboxColor);
            sky.SkyBottom = Color.Lerp(row.skyboxColor, Color.White, 0.25f);
            sky.AmbientSky = Color.Lerp(new Color(0.44f, 0.47f, 0.56f), row.lightColor * 0.5f, 0.35f);
        }
    }

    private static Color Deeper(Color c) => new(c.R * 0.55f, c.G * 0.68f, MathF.Min(1f, c.B * 0.95f + 0.05f), c.A);

    public void SetupField(FieldHandler target)
    {
        CurrentField = target;
        target.GameObject.SetActive(true);
        target.Initialize();
    }

    /// <summary>A random boss field; the last one listed is never drawn.</summary>
    public void SetupBossField(bool useRandom)
    {
        if (bossStages.Length == 0) return;
        bossInx = Random.Range(0, bossStages.Length - 1);
        SetupField(bossStages[bossInx]);
    }

    /// <summary>A random bonus field; the last one listed is never drawn.</summary>
    public void SetupBonusField(bool useRandom)
    {
        if (bonusStages.Length == 0) return;
        bonusInx = Random.Range(0, bonusStages.Length - 1);
        SetupField(bonusStages[bonusInx]);
    }

    public void SetupCommonField()
    {
        if (stages.Length == 0) return;
        SetupField(stages[Math.Clamp(targetInx, 0, stages.Length - 1)]);
    }

    /// <summary>Hides every field.</summary>
    public void Reset()
    {
        Hide(stages);
        Hide(bossStages);
        Hide(bonusStages);
    }

    private static void Hide(FieldHandler[] set)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i] != null) set[i].GameObject.SetActive(false);
    }

    /// <summary>Snow falls only on common stages whose field look asks for it.</summary>
    public bool CheckUseSnow()
    {
        var g = gm ?? (ArenaRounds.Find(Scene));
        return g != null && g.IsGameStage(GameStage.Common) && CurrentField != null && CurrentField.CheckUseEffectSnow();
    }

    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = Vector3.Zero;
        return CurrentField != null ? CurrentField.GetSafeArea(out safePos) : null;
    }

    /// <summary><paramref name="emitValue"/> points on a circle of <paramref name="radius"/> around
    /// <paramref name="startPosition"/>, turned by <paramref name="eulerAngle"/> (degrees).</summary>
    public Vector3[] GetRingPosition(int emitValue, float radius, Vector3 startPosition, Vector3 eulerAngle)
    {
        if (psEmit == null || emitValue <= 0) return [];
        int n = EmitRing(emitValue, radius, startPosition, eulerAngle);
        var result = new Vector3[n];
        for (int i = 0; i < n; i++) result[i] = RingPoint(i);
        psEmit.Clear(true);
        return result;
    }

    /// <summary>As <see cref="GetRingPosition(int, float, Vector3, Vector3)"/>, into a caller's buffer; returns the count.</summary>
    public int GetRingPosition(int emitValue, float radius, Vector3 startPosition, Vector3 eulerAngle, Vector3[] into)
    {
        if (psEmit == null || emitValue <= 0) return 0;
        int n = Math.Min(EmitRing(emitValue, radius, startPosition, eulerAngle), into.Length);
        for (int i = 0; i < n; i++) into[i] = RingPoint(i);
        psEmit.Clear(true);
        return n;
    }

    private int EmitRing(int emitValue, float radius, Vector3 startPosition, Vector3 eulerAngle)
    {
        var e = psEmit!;
        e.Clear(true);
        e.Transform.Position = startPosition;
        e.Transform.LocalEulerAngles = eulerAngle;
        e.Shape.Radius = radius;
        e.Emit(emitValue);
        if (particles.Length < e.MaxParticles) particles = new Particle[e.MaxParticles];
        return e.GetParticles(particles);
    }

    private Vector3 RingPoint(int i)
    {
        var p = particles[i].Position;
        return psEmit!.SimulationSpace == ParticleSimulationSpace.World ? p : psEmit.ToWorld(p);
    }
}
