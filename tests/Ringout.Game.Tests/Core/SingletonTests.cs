/*
 * Tests the rules of Singleton through a small Controller component: the first one to wake becomes
 * the static Instance, a later one destroys its own object, and reading Instance when there is
 * none creates one in the scene. Wakes counts the times a controller got past the duplicate check.
 * Tests begin with NewScene, since the static Instance would otherwise carry over from one to the
 * next.
 */
using Ringout.Engine;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Core;

public sealed class Controller : Singleton<Controller>
{
    public int Wakes;

    protected override void Awake()
    {
        base.Awake();
        // In a duplicate, base.Awake has already destroyed the object, so returning here keeps its
        // Wakes at 0.
        if (IsDestroyed) return;
        Wakes++;
    }
}

[Collection("Static state")]
public class SingletonTests
{
    private static Scene NewScene()
    {
        // A controller left by an earlier test would make the first one created here count as the
        // duplicate.
        Controller.Instance = null;
        return new Scene("Test");
    }

    [Fact]
    public void SecondControllerInOneScene_DestroysItsOwnObjectAndTheFirstStays()
    {
        var scene = NewScene();
        var first = new GameObject(scene, "GameManager").AddComponent<Controller>();
        var secondObject = new GameObject(scene, "GameManager (copy)");

        var second = secondObject.AddComponent<Controller>();

        Assert.Same(first, Controller.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, first.Wakes);
        Assert.Equal(0, second.Wakes);
        Assert.Null(scene.Find("GameManager (copy)"));
    }

    [Fact]
    public void DestroyingTheInstance_ClearsItAndTheNextReadMakesABareObjectNamedAfterTheType()
    {
        var scene = NewScene();
        var first = new GameObject(scene, "GameManager").AddComponent<Controller>();
        Assert.True(Controller.InstanceExists);

        GameObject.Destroy(first.GameObject);

        // This is asked before Instance is read, because that read creates a controller when there
        // is none.
        Assert.False(Controller.InstanceExists);
        var made = Controller.Instance;
        Assert.NotSame(first, made);
        Assert.Equal("Controller", made.GameObject.Name);
        Assert.Same(scene, made.Scene);
        Assert.Same(made, Controller.Instance);
        Assert.Equal(1, made.Wakes);
    }

    [Fact]
    public void ReadingBeforeAnyControllerWoke_CreatesOneAndALaterSceneCopyDestroysItself()
    {
        var scene = NewScene();
        var early = Controller.Instance;

        var sceneCopy = new GameObject(scene, "GameManager");
        sceneCopy.AddComponent<Controller>();

        Assert.Same(early, Controller.Instance);
        Assert.True(sceneCopy.IsDestroyed);
    }

    [Fact]
    public void InactiveController_BecomesTheInstanceWhenItWakes()
    {
        var scene = NewScene();
        var obj = new GameObject(scene, "GameManager");
        // Deactivating the object before the component is added holds back Awake, and with it the
        // registration, until SetActive(true).
        obj.SetActive(false);
        var c = obj.AddComponent<Controller>();
        Assert.False(Controller.InstanceExists);

        obj.SetActive(true);

        Assert.Same(c, Controller.Instance);
    }

    [Fact]
    public void SettingTheInstance_StoresIt()
    {
        var scene = NewScene();
        var a = new GameObject(scene, "A").AddComponent<Controller>();
        // Null clears just the static reference, so the same controller can be put back below.
        Controller.Instance = null;
        Assert.False(Controller.InstanceExists);
        Controller.Instance = a;
        Assert.Same(a, Controller.Instance);
    }
}
