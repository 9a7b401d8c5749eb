/*
 * Checks the rules of Singleton with a small Controller that counts how often it wakes as the
 * instance. A scene holds one instance: a component becomes it by waking, by being adopted, or by
 * being created when Of finds none. A later copy waking in the same scene destroys its own object.
 * Find looks without creating, so the tests use it to ask whether an instance exists.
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
        // The base Awake can destroy this object when the scene already has an instance. Stopping
        // here keeps a rejected copy from doing its own set-up, which is why its Wakes stays 0.
        if (IsDestroyed) return;
        Wakes++;
    }
}

public class SingletonTests
{
    [Fact]
    public void SecondControllerInOneScene_DestroysItsOwnObjectAndTheFirstStays()
    {
        var scene = new Scene("Test");
        var first = new GameObject(scene, "GameManager").AddComponent<Controller>();
        var secondObject = new GameObject(scene, "GameManager (copy)");

        var second = secondObject.AddComponent<Controller>();

        Assert.Same(first, Controller.Of(scene));
        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, first.Wakes);
        Assert.Equal(0, second.Wakes);
        // The destroyed copy can no longer be found by name in its scene either.
        Assert.Null(scene.Find("GameManager (copy)"));
    }

    [Fact]
    public void DestroyingTheInstance_ClearsItAndTheNextAskMakesABareObjectNamedAfterTheType()
    {
        var scene = new Scene("Test");
        var first = new GameObject(scene, "GameManager").AddComponent<Controller>();
        Assert.Same(first, Controller.Find(scene));

        GameObject.Destroy(first.GameObject);

        // Find must be asked before Of, because Of would create a new instance and hide whether
        // the old one was cleared.
        Assert.Null(Controller.Find(scene));
        var made = Controller.Of(scene);
        Assert.NotSame(first, made);
        Assert.Equal("Controller", made.GameObject.Name);
        Assert.Same(scene, made.Scene);
        Assert.Same(made, Controller.Of(scene));
        Assert.Equal(1, made.Wakes);
    }

    [Fact]
    public void AskingBeforeAnyControllerWoke_CreatesOneAndALaterSceneCopyDestroysItself()
    {
        var scene = new Scene("Test");
        // No controller exists yet, so this call creates one, and that one keeps its place against
        // the copy added below.
        var early = Controller.Of(scene);

        var sceneCopy = new GameObject(scene, "GameManager");
        sceneCopy.AddComponent<Controller>();

        Assert.Same(early, Controller.Of(scene));
        Assert.True(sceneCopy.IsDestroyed);
    }

    [Fact]
    public void InactiveController_BecomesTheInstanceWhenItWakes()
    {
        var scene = new Scene("Test");
        var obj = new GameObject(scene, "GameManager");
        // The object is switched off before the component is added, so Awake does not run until
        // SetActive(true).
        obj.SetActive(false);
        var c = obj.AddComponent<Controller>();
        Assert.Null(Controller.Find(scene));

        obj.SetActive(true);

        Assert.Same(c, Controller.Of(scene));
    }

    [Fact]
    public void EachScene_HasItsOwnInstance_AndACopyInAnotherSceneStays()
    {
        var a = new Scene("A");
        var b = new Scene("B");
        var inA = new GameObject(a, "GameManager").AddComponent<Controller>();

        // The same type and object name as in scene A: instances are kept per scene, so this is
        // not a duplicate.
        var inB = new GameObject(b, "GameManager").AddComponent<Controller>();

        Assert.False(inB.IsDestroyed);
        Assert.Same(inA, Controller.Of(a));
        Assert.Same(inB, Controller.Of(b));
    }

    [Fact]
    public void AdoptedDormantController_IsTheInstanceAndAWakingCopyDestroysItself()
    {
        var scene = new Scene("Test");
        var dormant = new GameObject(scene, "GameManager");
        dormant.SetActive(false);
        var c = dormant.AddComponent<Controller>();

        // Adopting registers the controller although its object is inactive and it has not woken;
        // without this call the copy below would become the instance.
        Controller.Adopt(c);
        var copy = new GameObject(scene, "GameManager (copy)").AddComponent<Controller>();

        Assert.Same(c, Controller.Find(scene));
        Assert.True(copy.IsDestroyed);
    }
}
