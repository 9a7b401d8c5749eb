using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// The four item pools of a round (niku, kinoko, bombs, coins): sets them up per round, drives
/// them each frame, rolls giant niku, lays the coin rings of bonus stages and retires items for
/// the combatants, the computer players and the bombs.
/// </summary>
public sealed class ItemManager : Component
{
    /// <summary>Coins of a bonus stage: three rings around the centre.</summary>
    public static readonly (int Count, float Radius)[] BonusCoinRings = [(8, 3f), (16, 4.5f), (26, 6f)];

    public readonly ItemBase itemNiku = new();
    public readonly ItemBase itemBomb = new();
    public readonly ItemBase itemKinoko = new();
    public readonly ItemBase itemCoin = new();
    private PlayerConfigData? config;
    private GameObject? itemPoints;
    private GameObject? bombPoints;
    [NonCloned] private IArenaRound? gm;

    /// <summary>Hands the manager the combatants' tuning asset (masses, giant niku, heights); called
    /// once by the builder, before the manager wakes. The pools get theirs through <see cref="ItemBase.Init"/>.</summary>
    public void Init(PlayerConfigData? config) => this.config = config;

    [NonCloned] private Vector3[] ringBuffer = null!;
    [NonCloned] private Action<GameObject>? bombOnInit, bombOnUpdate, bombOnAddOne, nikuOnAddOne, recycleFromBomb, chainBomb;
    [NonCloned] private Action<GameObject, Vector3, float>? explosivePlayer;

    protected override void Awake()
    {
        ringBuffer = new Vector3[64];
        if (config == null) ArenaLog.ItemError("config is null.");
        var c = config ?? new PlayerConfigData();
        itemNiku.SetupMass(c.ItemMassNiku);
        itemKinoko.SetupMass(c.ItemMassKinoko);
        itemBomb.SetupMass(c.ItemMassBomb);
        foreach (var pool in Pools) pool.config = config;
        itemNiku.OnAwake();
        itemKinoko.OnAwake();
        itemBomb.OnAwake();
        itemCoin.OnAwake();
        // Made once, so handing them to pools and bombs each round allocates nothing.
        bombOnInit = BombOnInit;
        bombOnUpdate = BombOnUpdate;
        bombOnAddOne = BombOnAddOne;
        nikuOnAddOne = NikuOnAddOne;
        recycleFromBomb = RecycleItemFromBomb;
        chainBomb = ChainBomb;
        explosivePlayer = ExplosivePlayer;
    }

    private ItemBase[] Pools => [itemNiku, itemKinoko, itemBomb, itemCoin];

    /// <summary>Empties every pool for the round and, on a bonus stage under way, lays the coin rings.</summary>
    public void Initialize()
    {
        gm = ArenaRounds.Find(Scene);
        var field = gm?.Fields?.CurrentField;
        itemPoints = field?.ItemSpawnPoints;
        bombPoints = field?.BombSpawnPoints;
        itemCoin.Initialize();
        itemKinoko.Initialize();
        itemKinoko.SetupSpwarnPoints(itemPoints);
        itemNiku.CallBackOnAddOne = nikuOnAddOne;
        itemNiku.Initialize();
        itemNiku.SetupSpwarnPoints(itemPoints);
        itemBomb.CallBackOnInitialize = bombOnInit;
        itemBomb.CallBackOnUpdate = bombOnUpdate;
        itemBomb.CallBackOnAddOne = bombOnAddOne;
        itemBomb.Initialize();
        itemBomb.SetupSpwarnPoints(bombPoints);
        if (gm != null && gm.IsGaming && gm.IsGameStage(GameStage.Bonus))
        {
            foreach (var (count, r) in BonusCoinRings) SpwarnBonusCoins(count, r, 0f);
        }
    }

    /// <summary>Drives the kinoko, niku and bomb pools; coins are not driven.</summary>
    public void OnUpdate()
    {
        itemKinoko.OnUpdate();
        itemNiku.OnUpdate();
        itemBomb.OnUpdate();
    }

    /// <summary>Puts an item away; with smoke, a puff shows where it was (if it was out).</summary>
    public void RecycleItem(GameObject obj, bool withSmokeEffect)
    {
        if (obj == null) return;
        if (withSmokeEffect && obj.ActiveSelf) gm?.Effects?.EffectSmoke(obj.Transform.Position);
        obj.SetActive(false);
    }

    public void RecycleItemFromBomb(GameObject obj) => RecycleItem(obj, true);

    public void RecycleAllBomb() => itemBomb.RecycleAll();

    public void EmitItemKinoko(Vector3 pos, Vector3 v) => itemKinoko.EmitItemOne(pos, v);

    public void EmitItemBomb(Vector3 pos, Vector3 v) => itemBomb.EmitItemOne(pos, v);

    public bool CheckAnyCoinDisplay() => itemCoin.CheckAnyDisplay();

    /// <summary>A ring of <paramref name="count"/> coins of <paramref name="radius"/> around the centre, turned by <paramref name="angle"/> degrees.</summary>
    public void SpwarnBonusCoins(int count, float radius, float angle)
    {
        var fields = gm?.Fields;
        if (fields == null) return;
        if (ringBuffer.Length < count) ringBuffer = new Vector3[count];
        int n = fields.GetRingPosition(count, radius, Vector3.Zero, new Vector3(0f, angle, 0f), ringBuffer);
        for (int i = 0; i < n; i++) itemCoin.EmitItemOne(ringBuffer[i], Vector3.Zero);
    }

    /// <summary>A niku turns giant by chance: bigger and heavier.</summary>
    public void NikuOnAddOne(GameObject obj)
    {
        var c = config ?? DefaultConfig;
        float s = 1f;
        if (gm != null && gm.Config.UseScaleWithBigNiku)
        {
            int r = Random.Range(0, 100);
            if (c.GiantNikuPercent > r) s = c.GiantNikuScale;
        }
        obj.Transform.LocalScale = new Vector3(s);
        ItemBase.SetupMass(obj, s >= c.GiantNikuScale ? c.ItemMassGiantNiku : c.ItemMassNiku);
    }

    private static readonly PlayerConfigData DefaultConfig = new();

    public void BombOnInit(GameObject obj)
    {
        var b = obj.GetComponent<BombHandler>();
        if (b == null) return;
        b.Initialize();
        b.CallBackOnHitNiku = recycleFromBomb;
        b.CallBackOnHitBomb = chainBomb;
        b.CallBackOnHitPlayer = explosivePlayer;
    }

    public void BombOnUpdate(GameObject obj) => obj.GetComponent<BombHandler>()?.OnUpdate();

    /// <summary>The pool chose where the bomb appears; the bomb body goes there, its slot stays at the origin.</summary>
    public void BombOnAddOne(GameObject obj)
    {
        var pos = obj.Transform.Position;
        obj.Transform.Position = Vector3.Zero;
        obj.GetComponent<BombHandler>()?.SpwarnBomb(pos);
    }

    /// <summary>Hands a blast to the combatant that owns <paramref name="obj"/>.</summary>
    public void ExplosivePlayer(GameObject obj, Vector3 from, float radius) =>
        obj.GetComponentInParent<PlayerController>(true)?.ExplosiveHandler(from, radius);

    /// <summary>A bomb caught in a blast goes off in turn.</summary>
    public void ChainBomb(GameObject obj) => obj.GetComponentInParent<BombHandler>(true)?.Trigger();
}
