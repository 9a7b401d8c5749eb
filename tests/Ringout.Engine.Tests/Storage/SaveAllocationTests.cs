/*
 * Checks that repeated preference saves allocate no managed memory once warmed up, and that they
 * still replace the file and keep the previous one as a backup.
 */
using Ringout.Engine.Storage;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Storage;

[Collection(AllocationCollection.Name)]
public class SaveAllocationTests
{
    [Fact]
    public void WarmPreferenceSaves_AllocateNothingAndStillReplaceTheFileKeepingTheBackup()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetString("Name", "Ünïcode 🦊");
        store.SetFloat("Volume", 0.5f);
        store.SetFloat("Whole", 2f);

        void Change(int i)
        {
            store.SetInt("Count", i);
            store.SetFloat("Volume", i / 8f);
            store.FlushIfDirty();
        }

        // The first three saves are left out of the measurement as a warm-up. Count differs in
        // each round, so every flush has something to write.
        for (int i = 0; i < 3; i++) Change(i);
        long allocated = AllocationMeter.Of(() =>
        {
            for (int i = 3; i < 8; i++) Change(i);
        });

        Assert.Equal(0, allocated);
        Assert.False(store.Dirty);
        var again = PreferenceStore.Open(dir.Path);
        // The last round is i = 7, so the file holds 7 and 7 / 8 = 0.875, while the backup holds
        // the 6 of the round before.
        Assert.Equal(7, again.GetInt("Count"));
        Assert.Equal(7 / 8f, again.GetFloat("Volume"));
        Assert.Equal(2f, again.GetFloat("Whole"));
        Assert.Equal("Ünïcode 🦊", again.GetString("Name"));
        Assert.Contains("\"Count\": 6", File.ReadAllText(dir.File(PreferenceStore.FileName + AtomicFile.BackupSuffix)));
        Assert.Equal([PreferenceStore.FileName, PreferenceStore.FileName + AtomicFile.BackupSuffix], dir.Names());
    }
}
