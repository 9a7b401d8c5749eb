using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Arena;
using Ringout.Game.Core;
using Ringout.Game.Scenes;

namespace Ringout.Game.Tests.Arena;

/// <summary>
/// A small breakable field built the way the game builds its fields (21 tiles of 2 m on a disc,
/// merged floor, walkable map), in a scene whose game state the test sets. Without grass spots
/// every tile's only point is its centre, so markers and safe points name their tile exactly.
/// </summary>
internal sealed class FieldBreakFixture : IDisposable
{
    public readonly ArenaFixture Arena;
    public readonly FieldHandler Field;
    public readonly FieldBreakHandler Breaker;

    public FieldBreakFixture(FieldBreakData breaking, int seed = 11, int itemMarkers = 3, bool useBreakField = true, GameState state = GameState.Gaming)
    {
        Arena = new ArenaFixture(seed);
        Arena.SetGame(GameState.Title, config: new GameConfigData { UseBreakField = useBreakField });
        Field = ArenaFactory.BuildField(Arena.Scene, Data(breaking, itemMarkers), null);
        Field.GameObject.SetActive(true);
        Breaker = Field.breakHandler!;
        Field.Initialize();
        Arena.Game.State = state;
    }

    public static FieldData Data(FieldBreakData breaking, int itemMarkers = 3) => new()
    {
        name = "BreakTest",
        shape = new FieldShapeData { kind = FieldShapeKind.Disc, radius = 4.5f, tileSize = 2f },
        playerSpawnPoints = [[0f, 0f]],
        itemSpawnPoints = Enumerable.Range(0, itemMarkers).Select(i => new[] { 0f, 0f }).ToArray(),
        bombSpawnPoints = [[0f, 0f], [2f, 0f]],
        configs = [new FieldConfigData { field = new FieldTexture { name = "Test", baseColor = new Color(0.5f, 0.8f, 0.4f), altColor = new Color(0.4f, 0.7f, 0.3f) } }],
        breakable = true,
        breaking = breaking,
    };

    /// <summary>Settings that break nothing on their own (a long delay): the test drives the tiles.</summary>
    public static FieldBreakData Quiet(Action<FieldBreakData>? change = null)
    {
        var d = new FieldBreakData { delayTimeInterval = 1000f, breakCount = 1, sinkHeight = 3f };
        change?.Invoke(d);
        return d;
    }

    public FieldBase[] Tiles => Breaker.childs;

    public float Now => Arena.Scene.Clock.FrameTime;

    public void Step() => Arena.Step();

    public void Run(float seconds) => Arena.Run(seconds);

    /// <summary>The tile whose footprint holds <paramref name="p"/> (its base place), or -1.</summary>
    public int TileAt(Vector3 p)
    {
        for (int i = 0; i < Tiles.Length; i++)
        {
            var c = Tiles[i].Transform.Parent!.TransformPoint(Tiles[i].basePos);
            if (MathF.Abs(p.X - c.X) <= 1f && MathF.Abs(p.Z - c.Z) <= 1f) return i;
        }
        return -1;
    }

    public static AnimationCurve Flat(float v) => AnimationCurve.Constant(0f, 1f, v);

    public void Dispose() => Arena.Dispose();
}
