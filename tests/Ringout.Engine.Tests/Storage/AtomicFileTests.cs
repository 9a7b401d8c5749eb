/*
 * Checks how AtomicFile replaces a file while keeping the previous one as ".bak", and how Read
 * recovers when the file is damaged or missing. Read hands the bytes to a parser; a copy the
 * parser rejects is renamed with a ".broken-" time stamp and the backup is tried next. The tests
 * work in a TempFolder and use a manual clock, so the stamped names can be predicted.
 */
using System.Text;
using Ringout.Engine.Storage;

namespace Ringout.Engine.Tests.Storage;

public class AtomicFileTests
{
    /// <summary>
    /// Stands for a real file format: throwing is how a parser tells Read that a copy is
    /// unreadable, and here any text without the "ok:" prefix is rejected.
    /// </summary>
    private static string ParseOrThrow(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        if (!text.StartsWith("ok:", StringComparison.Ordinal)) throw new InvalidDataException("not ok");
        return text;
    }

    [Fact]
    public void SecondWrite_KeepsThePreviousFileAsBackupAndLeavesNoTemporaryFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("save");

        AtomicFile.WriteAllText(path, "ok:one");
        AtomicFile.WriteAllText(path, "ok:two");

        Assert.Equal("ok:two", File.ReadAllText(path));
        Assert.Equal("ok:one", File.ReadAllText(path + ".bak"));
        // The full listing also proves that no ".tmp" file is left over.
        Assert.Equal(["save", "save.bak"], dir.Names());
    }

    [Fact]
    public void WrittenText_HasNoByteOrderMark()
    {
        using var dir = new TempFolder();
        AtomicFile.WriteAllText(dir.File("t"), "é");
        // These two bytes are é in UTF-8; a byte order mark would put EF BB BF in front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(dir.File("t")));
    }

    [Fact]
    public void UnreadableFile_IsMovedAsideWithTimestampAndTheBackupIsRead()
    {
        using var log = new LogCapture(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local));
        using var dir = new TempFolder();
        var path = dir.File("save");
        File.WriteAllText(path + ".bak", "ok:previous");
        File.WriteAllText(path, "garbage");

        var result = AtomicFile.Read(path, ParseOrThrow, log.Clock);

        Assert.Equal(AtomicSource.Backup, result.Source);
        Assert.Equal("ok:previous", result.Value);
        Assert.True(result.HadUnreadable);
        Assert.Equal([path + ".broken-20260304-050607"], result.MovedAside);
        Assert.Equal("garbage", File.ReadAllText(path + ".broken-20260304-050607"));
        // The backup's value is returned but not copied back, so the main path stays empty until
        // the next write.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void BothCopiesUnreadable_GiveNoValueAndBothAreKeptAside()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var path = dir.File("save");
        File.WriteAllText(path, "bad1");
        File.WriteAllText(path + ".bak", "bad2");

        var result = AtomicFile.Read(path, ParseOrThrow, log.Clock);

        Assert.Equal(AtomicSource.None, result.Source);
        Assert.True(result.AnyFileFound);
        Assert.Equal(2, result.MovedAside.Count);
        // Names come in ordinal order, so "save.bak..." precedes "save.broken..." because 'a'
        // sorts before 'r'. The stamp is LogCapture's default time.
        Assert.Equal(["save.bak.broken-20260304-050607", "save.broken-20260304-050607"], dir.Names());
    }

    [Fact]
    public void MissingFileWithGoodBackup_ReadsTheBackup()
    {
        // A crash between keeping the backup and renaming the new file into place leaves just the backup.
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var path = dir.File("save");
        File.WriteAllText(path + ".bak", "ok:b");
        // The leftover ".tmp" is the sign of an interrupted write and makes the backup count. Its
        // own content is not used, even though it would parse. A missing main file is not reported
        // as unreadable.
        File.WriteAllText(path + ".tmp", "ok:t");

        var result = AtomicFile.Read(path, ParseOrThrow, log.Clock);

        Assert.Equal(AtomicSource.Backup, result.Source);
        Assert.False(result.HadUnreadable);
    }

    [Fact]
    public void ADeletedFile_IsNotBroughtBackFromItsBackup()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var path = dir.File("save");
        // Without a ".tmp" beside it, a lone backup means the file was deleted on purpose, so Read
        // reports that nothing was found.
        File.WriteAllText(path + ".bak", "ok:b");

        var result = AtomicFile.Read(path, ParseOrThrow, log.Clock);

        Assert.Equal(AtomicSource.None, result.Source);
        Assert.False(result.AnyFileFound);
    }

    [Fact]
    public void AFolderInTheWay_IsNamedWhenWriting()
    {
        using var log = new LogCapture();
        using var dir = new TempFolder();
        var path = dir.File("save");
        // A folder at the path can be neither replaced nor read: writing throws with the path in
        // the message, while Read reports it as unreadable instead of throwing.
        Directory.CreateDirectory(path);

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "ok:1"));
        Assert.Contains("a folder is in the way at " + path, e.Message);
        Assert.True(AtomicFile.Read(path, ParseOrThrow, log.Clock).HadUnreadable);
    }

    [Fact]
    public void NoFileAtAll_IsNotAnError()
    {
        using var dir = new TempFolder();
        var result = AtomicFile.Read(dir.File("save"), ParseOrThrow, new Engine.Core.ManualWallClock());
        Assert.Equal(AtomicSource.None, result.Source);
        Assert.False(result.AnyFileFound);
        Assert.False(result.HadUnreadable);
    }

    [Fact]
    public void MovingAsideTwiceInOneSecond_KeepsBothFiles()
    {
        using var log = new LogCapture(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
        using var dir = new TempFolder();
        var path = dir.File("save");

        File.WriteAllText(path, "a");
        var first = AtomicFile.MoveAside(path, log.Clock);
        File.WriteAllText(path, "b");
        // The clock has not moved, so both calls get the same stamp. The "-2" keeps the second
        // file from overwriting the first.
        var second = AtomicFile.MoveAside(path, log.Clock);

        Assert.Equal(path + ".broken-20260102-030405", first);
        Assert.Equal(path + ".broken-20260102-030405-2", second);
        Assert.Equal("a", File.ReadAllText(first));
        Assert.Equal("b", File.ReadAllText(second));
    }
}
