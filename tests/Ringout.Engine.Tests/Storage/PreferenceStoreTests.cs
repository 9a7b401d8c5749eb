/*
 * Checks PreferenceStore, a set of typed values kept in memory and saved as one JSON file. Setters
 * and deletes only mark the store dirty; Save or FlushIfDirty writes the file, and opening a store
 * reads it back. Most tests therefore open a second store on the same folder to see what really
 * reached the disk. The later tests cover damaged files, values that do not fit and writes that
 * fail.
 */
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesOfEveryKind_SurviveReopeningTheStore()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("Count", 7);
        store.SetFloat("Whole", 1f);
        store.SetFloat("Half", 0.5f);
        store.SetFloat("Huge", 1e20f);
        store.SetString("Name", "Ünïcode 🦊");
        store.SetString("Empty", "");
        store.Save();

        var again = PreferenceStore.Open(dir.Path);

        Assert.Equal(7, again.GetInt("Count"));
        Assert.Equal(1f, again.GetFloat("Whole"));
        Assert.Equal(0.5f, again.GetFloat("Half"));
        Assert.Equal(1e20f, again.GetFloat("Huge"));
        Assert.Equal("Ünïcode 🦊", again.GetString("Name", "x"));
        // An empty string is a stored value, so the default "x" must not replace it.
        Assert.Equal("", again.GetString("Empty", "x"));
        // A float that happens to be whole must not come back as an integer, nor the reverse.
        Assert.Equal(-1, again.GetInt("Whole", -1));
        Assert.Equal(-1f, again.GetFloat("Count", -1f));
        // Loading does not count as a change, so a store that was just opened has nothing to
        // flush.
        Assert.False(again.Dirty);
    }

    [Fact]
    public void File_KeepsKeysInFirstWrittenOrder()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        store.SetInt("Zulu", 1);
        store.SetInt("Alpha", 2);
        store.SetInt("Mike", 3);
        // Overwriting a key keeps its first place, so the file must list Zulu with the value 4,
        // then Alpha, then Mike.
        store.SetInt("Zulu", 4);
        store.Save();

        var text = File.ReadAllText(dir.File(PreferenceStore.FileName));
        var z = text.IndexOf("\"Zulu\": 4", StringComparison.Ordinal);
        var a = text.IndexOf("\"Alpha\"", StringComparison.Ordinal);
        var m = text.IndexOf("\"Mike\"", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so z >= 0 together with the rising order also
        // proves that all three keys are present. The file text is shown if the check fails.
        Assert.True(z >= 0 && z < a && a < m, text);
    }

    [Fact]
    public void MissingKey_GivesTheDefault_AndDeletesReachTheFile()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        Assert.Equal(9, store.GetInt("None", 9));
        Assert.Equal("d", store.GetString("None", "d"));
        Assert.False(store.HasKey("None"));

        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.Save();
        store.DeleteKey("A");
        // FlushIfDirty writes only a dirty store, so this also shows that deleting a key marks it
        // dirty.
        store.FlushIfDirty();
        Assert.False(PreferenceStore.Open(dir.Path).HasKey("A"));
        Assert.True(PreferenceStore.Open(dir.Path).HasKey("B"));

        store.DeleteAll();
        store.FlushIfDirty();
        Assert.Equal(0, PreferenceStore.Open(dir.Path).Count);
    }

    [Fact]
    public void Changes_MarkTheStoreDirtyUntilFlushed_AndRewritingTheSameValueDoesNot()
    {
        using var dir = new TempFolder();
        var store = PreferenceStore.Open(dir.Path);
        Assert.False(store.Dirty);

        store.SetInt("A", 1);
        Assert.True(store.Dirty);
        // Setting a value touches memory only; the file first appears with the flush.
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName)));

        store.FlushIfDirty();
        Assert.False(store.Dirty);
        Assert.True(File.Exists(dir.File(PreferenceStore.FileName)));

        // Setting the value a key already has must leave the store clean, or code that sets it
        // every frame would cause a write every frame.
        store.SetInt("A", 1);
        Assert.False(store.Dirty);
    }

    /// <summary>
    /// The cases are an empty file, one cut off midway, plain text, and two that are valid JSON but
    /// have no object at the root. In the cut-off case even the complete "A" is not salvaged: the
    /// count must be 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"A\": 1, \"B\": ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void DamagedFile_StartsEmptyAndIsKeptAside(string content)
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);

        var store = PreferenceStore.Open(dir.Path, log.Clock);

        Assert.Equal(0, store.Count);
        Assert.True(log.HasWarningContaining("could not be read"));
        var aside = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".broken-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The store works on and writes a fresh file.
        store.SetInt("A", 1);
        store.FlushIfDirty();
        Assert.Equal(1, PreferenceStore.Open(dir.Path).GetInt("A"));
    }

    [Fact]
    public void DamagedFileWithGoodBackup_LoadsTheBackup()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var file = dir.File(PreferenceStore.FileName);
        File.WriteAllText(file + ".bak", "{\"A\": 5}");
        // The closing brace is missing, so the 6 is given up and the backup's 5 is loaded.
        File.WriteAllText(file, "{\"A\": 6");

        var store = PreferenceStore.Open(dir.Path);

        Assert.Equal(5, store.GetInt("A"));
        Assert.True(log.HasWarningContaining("previous copy"));
    }

    [Fact]
    public void ValuesOfTheWrongKind_AreSkippedKeyByKey()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        // A value that does not fit costs only its own key. 99999999999 exceeds the int maximum of
        // 2147483647, and 1e300 exceeds the float maximum of about 3.4e38. The comma after the
        // last entry is accepted, and since the file as a whole is readable it is not moved aside.
        File.WriteAllText(dir.File(PreferenceStore.FileName), """
            {
              "Good": 3,
              "Bool": true,
              "Nothing": null,
              "List": [1],
              "Object": { "x": 1 },
              "TooBig": 99999999999,
              "FloatTooBig": 1e300,
              "Text": "t",
              "Real": 2.5,
            }
            """);

        var store = PreferenceStore.Open(dir.Path);

        Assert.Equal(3, store.GetInt("Good"));
        Assert.Equal("t", store.GetString("Text"));
        Assert.Equal(2.5f, store.GetFloat("Real"));
        foreach (var bad in new[] { "Bool", "Nothing", "List", "Object", "TooBig", "FloatTooBig" })
            Assert.False(store.HasKey(bad), bad);
        Assert.True(log.HasWarningContaining("Preference Bool skipped"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
    }

    [Fact]
    public void NonFiniteFloat_IsRefused()
    {
        using var log = new LogCapture();
        var store = PreferenceStore.InMemory();
        // JSON has no number form for NaN or infinity. The setter does not throw; the key simply
        // stays absent.
        store.SetFloat("A", float.NaN);
        store.SetFloat("B", float.PositiveInfinity);
        Assert.False(store.HasKey("A"));
        Assert.False(store.HasKey("B"));
    }

    [Fact]
    public void FailedWrite_IsLoggedOnceKeepsTheStoreDirtyAndIsRetriedLater()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var blocker = dir.File("blocked");
        // A plain file sits where the store needs its folder, so writing fails until it is
        // deleted.
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = PreferenceStore.OpenFile(Path.Combine(blocker, PreferenceStore.FileName), log.Clock);

        store.SetInt("A", 1);
        // Save reports the failure by returning false and does not throw, so a full or blocked
        // disk need not stop the game.
        Assert.False(store.Save());
        store.FlushIfDirty();
        // Moves past the retry delay so that the next flush may try again. It fails too, yet the
        // log must still hold a single error line.
        log.Clock.Advance(PreferenceStore.RetryDelaySeconds + 0.1);
        store.FlushIfDirty();

        Assert.True(store.Dirty);
        Assert.Single(log.Lines, l => l.Level == Ringout.Engine.Core.LogLevel.Error);

        File.Delete(blocker);
        // With the obstacle gone, a flush after another delay creates the folder, writes the value
        // and clears the dirty mark.
        log.Clock.Advance(PreferenceStore.RetryDelaySeconds + 0.1);
        store.FlushIfDirty();
        Assert.False(store.Dirty);
        Assert.Equal(1, PreferenceStore.OpenFile(Path.Combine(blocker, PreferenceStore.FileName)).GetInt("A"));
    }
}
