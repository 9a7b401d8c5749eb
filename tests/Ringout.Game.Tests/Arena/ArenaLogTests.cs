/*
 * Checks what the arena components log when they are woken without any of their references, and
 * that they can still be called afterwards. Each component is put bare into a fixture's scene
 * while the log is captured, and the captured lines are compared in full and in order. A second
 * capture then calls into the same components, where any exception would fail the test.
 */
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Game.Arena;

namespace Ringout.Game.Tests.Arena;

public class ArenaLogTests
{
    /// <summary>
    /// Disposing the capture ends it even when the action throws. Rich text markup is stripped, so
    /// the expected lines hold only the level and the plain words.
    /// </summary>
    private static List<string> Capture(Action build)
    {
        var lines = new List<string>();
        using (Log.Capture((level, text) => lines.Add(level + " " + RichTextStrip.Strip(text)))) build();
        return lines;
    }

    /// <summary>
    /// The object is active, so the component wakes inside AddComponent, before anything could hand
    /// it references.
    /// </summary>
    private static void Wake<T>(Scene scene) where T : Component, new() => new GameObject(scene, typeof(T).Name).AddComponent<T>();

    [Fact]
    public void MissingSceneReferences_AreReportedOnceEach_AndTheComponentsKeepRunning()
    {
        using var f = new ArenaFixture();

        var lines = Capture(() =>
        {
            Wake<FieldManager>(f.Scene);
            Wake<FieldHandler>(f.Scene);
            Wake<ItemManager>(f.Scene);
            Wake<BombHandler>(f.Scene);
            Wake<EffectManager>(f.Scene);
        });

        // The order follows the wake calls above. The prefab and parent pair comes four times for
        // the item manager, once per pool (niku, kinoko, bomb, coin), and twice for the effect
        // manager. A new reference check in a component needs its line here, at its place.
        Assert.Equal(
        [
            "Error field : stages is null.", "Error field : CurrentField is null.", "Error field : cam is null.",
            "Error field : usedLight is null.", "Error field : psEmit is null.",
            "Error field : ItemSpawnPoints is null.", "Error field : BombSpawnPoints is null.", "Error field : PlayerSpawnPoints is null.",
            "Error item : config is null.",
            "Error item : objPrefab is null.", "Error item : objParent is null.", "Error item : objPrefab is null.", "Error item : objParent is null.",
            "Error item : objPrefab is null.", "Error item : objParent is null.", "Error item : objPrefab is null.", "Error item : objParent is null.",
            "Error bomb : bomb is null.", "Error bomb : bombBonus is null.", "Error bomb : area is null.",
            "Error bomb : psLine is null.", "Error bomb : psBomb is null.", "Error bomb : psShock is null.",
            "Error effect : paper is null.", "Error effect : smoke is null.", "Error effect : blood is null.",
            "Error effect : objPrefab is null.", "Error effect : objParent is null.", "Error effect : objPrefab is null.", "Error effect : objParent is null.",
        ], lines);

        var items = f.Scene.FindObjectOfType<ItemManager>()!;
        // These calls run without prefabs, markers or fields. The whole sequence may log just
        // three warnings, so a further message fails the test as surely as an exception.
        var warnings = Capture(() =>
        {
            items.Initialize();
            items.OnUpdate();
            items.itemNiku.AddItemOne(-1);
            items.RecycleAllBomb();
            f.Scene.FindObjectOfType<FieldManager>()!.Initialize(true);
            f.Scene.FindObjectOfType<EffectManager>()!.EffectSmoke(default);
        });
        Assert.Equal(["Warning item : parentSpwarnPoints is null.", "Warning item : parentSpwarnPoints is null.", "Warning item : parentSpwarnPoints is null."], warnings);
    }
}
