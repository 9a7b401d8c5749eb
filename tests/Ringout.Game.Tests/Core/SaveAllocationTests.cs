using Ringout.Game.Core;
using Ringout.Testing;

namespace Ringout.Game.Tests.Core;

[Collection(AllocationCollection.Name)]
public class SaveAllocationTests
{
    [Fact]
    public void WarmUserDataSaves_AllocateNothingAndEachFileReadsBack()
    {
        using var box = new Sandbox();
        box.Lines.Capacity = 1000;
        var store = new UserDataStore(box.DataFolder);
        store.SetMaxRank(32);
        store.LoadData();
        for (int i = 0; i < 3; i++)
        {
            store.AddKills();
            store.SaveData();
        }

        long allocated = AllocationMeter.Of(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                store.AddExp(37);
                store.SaveData();
            }
        });

        Assert.Equal(0, allocated);
        var again = new UserDataStore(box.DataFolder);
        again.SetMaxRank(32);
        again.LoadData();
        Assert.Equal(5 * 37, again.GetExp());
        Assert.Equal(3, again.GetKills());
    }
}
