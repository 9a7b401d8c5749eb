/*
 * Checks path finding, point sampling, ray casts and rebuilding on a navigation map made from
 * square floor tiles. Each test creates its own floor, changes some tiles, calls Refresh so that
 * the map takes the change in, and then queries it. Tiles are 1.5 m apart, so the hole at index
 * (0, 0) reaches 0.75 m from the origin on each side. Walkable points keep a clearance from such
 * an edge, which is why expected positions are ranges and not exact values.
 */
using System.Numerics;
using Ringout.Engine.Navigation;

namespace Ringout.Engine.Tests.Navigation;

public class NavMapTests
{
    public enum HoleKind { Missing, Disabled, Sunk, Risen }

    /// <summary>
    /// Opens a hole in one of four ways and refreshes the map, so callers can query at once. A
    /// destroyed tile also needs Collect, so that the surface gathers its tiles anew. The other
    /// kinds leave the tile in place and change only its state or height.
    /// </summary>
    private static void MakeHole(NavTestFloor f, int x, int z, HoleKind kind)
    {
        var tile = f.Tiles[(x, z)];
        switch (kind)
        {
            case HoleKind.Missing: GameObject.Destroy(tile); f.Surface.Collect(); break;
            case HoleKind.Disabled: tile.SetActive(false); break;
            case HoleKind.Sunk: tile.Transform.Position += new Vector3(0, -1f, 0); break;
            case HoleKind.Risen: tile.Transform.Position += new Vector3(0, 0.8f, 0); break;
        }
        f.Map.Refresh();
    }

    /// <summary>Every point of the path, sampled every 5 cm, must stay off the hole.</summary>
    private static void AssertPathAvoids(NavPath path, int hx, int hz)
    {
        // Each leg is split into hundredths, so the spacing depends on its length: a 3 m leg is
        // tested every 3 cm.
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], t);
                Assert.False(NavTestFloor.InSquare(p, hx, hz), $"path crosses the hole at {p}");
            }
    }

    [Theory]
    [InlineData(HoleKind.Missing)]
    [InlineData(HoleKind.Disabled)]
    [InlineData(HoleKind.Sunk)]
    [InlineData(HoleKind.Risen)]
    public void Path_GoesAroundAHole(HoleKind kind)
    {
        var f = new NavTestFloor();
        MakeHole(f, 0, 0, kind);
        var path = new NavPath();

        Assert.True(f.Map.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start and end are two corners, so a path that bends at all has at least three.
        Assert.True(path.CornerCount >= 3, "a straight line would cross the hole");
        AssertPathAvoids(path, 0, 0);
        // The straight distance is 6 m. The lower bound demands a real detour and the upper one
        // rejects a needlessly wide one.
        Assert.InRange(path.Length, 6.1f, 8.5f);
    }

    [Fact]
    public void Path_IsStraightOnAnUnbrokenFloor()
    {
        var f = new NavTestFloor();
        var path = new NavPath();
        Assert.True(f.Map.CalculatePath(new Vector3(-3, 0, -1), new Vector3(3, 0, 2), path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(new Vector3(3, 0, 2), path.End);
    }

    [Fact]
    public void Floor_WithAWallOfHoles_GivesAPartialPathToTheNearestReachablePoint()
    {
        var f = new NavTestFloor();
        // Cut the field in two along x = 0.
        for (int z = -4; z <= 4; z++)
            if (f.Tiles.TryGetValue((0, z), out var t)) t.SetActive(false);
        f.Map.Refresh();
        var path = new NavPath();

        // The call still returns true when the goal cannot be reached. Only the status tells a
        // partial path from a complete one, so callers have to check it.
        Assert.True(f.Map.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The cut begins at x = -0.75. The path must end on the near side of it, close to the
        // edge.
        Assert.InRange(path.End.X, -1.5f, -0.75f);
    }

    [Fact]
    public void SamplePosition_FindsTheNearestWalkablePoint()
    {
        var f = new NavTestFloor();
        f.Tiles[(0, 0)].SetActive(false);
        f.Map.Refresh();

        // Straight down onto the floor.
        Assert.True(f.Map.SamplePosition(new Vector3(2, 1, 2), 2f, out var down));
        Assert.Equal(new Vector3(2, 0, 2), down.Position);
        Assert.Equal(1f, down.Distance, 3);

        // From the middle of the hole, out to its rim plus the clearance.
        Assert.True(f.Map.SamplePosition(new Vector3(0, 0, 0.1f), 3f, out var fromHole));
        Assert.InRange(fromHole.Distance, 0.75f, 1.25f);
        Assert.True(f.Map.IsWalkable(fromHole.Position));

        // Too far from anything.
        Assert.False(f.Map.SamplePosition(new Vector3(30, 0, 0), 5f, out _));
    }

    [Fact]
    public void Raycast_StopsAtTheEdgeOfAHole()
    {
        var f = new NavTestFloor();
        f.Tiles[(0, 0)].SetActive(false);
        f.Map.Refresh();

        // True means that something blocked the line. The hit is the last walkable place before
        // the hole, not a point on its edge.
        Assert.True(f.Map.Raycast(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), out var hit));
        Assert.InRange(hit.Position.X, -1.4f, -0.75f);
        // The normal points back against the ray, here toward -X.
        Assert.Equal(new Vector3(1, 0, 0), -hit.Normal);
        Assert.True(f.Map.IsWalkable(hit.Position));

        // The same line moved to z = 2.5 passes well clear of the hole, so nothing is hit.
        Assert.False(f.Map.Raycast(new Vector3(-3, 0, 2.5f), new Vector3(3, 0, 2.5f), out _));
    }

    [Fact]
    public void Refresh_ChangesVersionOnlyWhenTheWalkableAreaChanges()
    {
        var f = new NavTestFloor();
        f.Map.Refresh();
        int v = f.Map.Version;

        // A shake well under a cell changes nothing.
        f.Tiles[(1, 1)].Transform.Position += new Vector3(0.01f, 0, 0);
        // The return value and the version have to agree: false goes with an unchanged version.
        Assert.False(f.Map.Refresh());
        Assert.Equal(v, f.Map.Version);

        // A sinking tile is floor until it passes the tolerance, then a hole.
        var tile = f.Tiles[(1, 1)];
        tile.Transform.Position += new Vector3(0, -0.1f, 0);
        f.Map.Refresh();
        Assert.True(f.Map.IsWalkable(new Vector3(1.5f, 0, 1.5f)));
        // The tile is now 0.6 below the floor in total. The first 0.1 stayed within the tolerance.
        tile.Transform.Position += new Vector3(0, -0.5f, 0);
        Assert.True(f.Map.Refresh());
        Assert.False(f.Map.IsWalkable(new Vector3(1.5f, 0, 1.5f)));
        Assert.True(f.Map.Version > v);
    }

    [Fact]
    public void FloorLevel_IsTheHeightMostTilesShare()
    {
        // The surface is added later, so the map's very first build already sees the sunken tiles.
        var f = new NavTestFloor(withSurface: false);
        // A third of the tiles sunk before the map is first built.
        int i = 0;
        foreach (var t in f.Tiles.Values)
            if (i++ % 3 == 0) t.Transform.Position += new Vector3(0, -1, 0);
        f.AddSurface();
        // Two thirds of the tiles lie at 0 and a third at -1. An average would give about -0.33,
        // while the most common height gives 0.
        Assert.Equal(0f, f.Map.ResolvedFloorLevel, 3);
    }

    [Fact]
    public void Seams_BetweenTiles_DoNotCutTheFloor()
    {
        var f = new NavTestFloor(withSurface: false);
        // Shrink every tile so that 6 cm gaps open between neighbours.
        foreach (var t in f.Tiles.Values) t.GetComponent<TileStub>()!.Size = new Vector3(1.44f, 0.5f, 1.44f);
        f.AddSurface();
        // The tiles are still 1.5 m apart, so z = 0.75 runs along the middle of a gap and also
        // crosses the gaps at right angles to it. The next line checks the other direction.
        Assert.False(f.Map.Raycast(new Vector3(-4.5f, 0, 0.75f), new Vector3(4.5f, 0, 0.75f), out _));
        Assert.False(f.Map.Raycast(new Vector3(0.75f, 0, -4.5f), new Vector3(0.75f, 0, 4.5f), out _));
    }
}
