using Jitter2.LinearMath;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

/// <summary>
/// The allocation tuning reaches into the rigid-body engine's private members by name, and quietly
/// does nothing when one is missing, so an engine upgrade that renames them would bring back
/// allocations in the frame loop without a word. These tests name what the tuning relies on.
/// </summary>
public class EngineInternalsTests
{
    [Fact]
    public void EveryPerThreadScratchCollection_IsThereAsAThreadStaticFieldThatCanBeGivenRoom()
    {
        Assert.All(EngineBodySizing.ScratchMembers, m =>
        {
            var field = EngineBodySizing.ScratchField(m.Owner, m.Field);
            Assert.True(field != null, $"{m.Owner}.{m.Field} is gone");
            Assert.True(field.IsStatic, $"{m.Owner}.{m.Field} is no longer static");
            Assert.True(field.IsDefined(typeof(ThreadStaticAttribute), false), $"{m.Owner}.{m.Field} is no longer per thread");
            bool sizable = field.FieldType.GetConstructor([typeof(int)]) != null
                && field.FieldType.GetMethod("EnsureCapacity", [typeof(int)]) != null;
            Assert.True(sizable, $"{m.Owner}.{m.Field} ({field.FieldType.Name}) can no longer be sized up front");
        });
    }

    [Fact]
    public void ReservingThreadScratch_LeavesEveryCollectionInPlaceOnThatThread()
    {
        object?[] values = [];
        var thread = new Thread(() =>
        {
            EngineBodySizing.ReserveThreadScratch();
            values = EngineBodySizing.ScratchMembers
                .Select(m => EngineBodySizing.ScratchField(m.Owner, m.Field)!.GetValue(null)).ToArray();
        });
        thread.Start();
        thread.Join();

        Assert.All(values, Assert.NotNull);
    }

    [Fact]
    public void EveryPerBodySet_IsReachableOnARealBody()
    {
        using var f = new PhysicsFixture();
        var body = f.World.World.CreateRigidBody();
        body.Position = new JVector(0, 1, 0);

        Assert.NotNull(EngineBodySizing.ContactSet(body));
        Assert.NotNull(EngineBodySizing.ConnectionList(body));
        Assert.NotNull(EngineBodySizing.ConstraintSet(body));
    }
}
