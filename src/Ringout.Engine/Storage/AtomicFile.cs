using System.Globalization;
using System.Text;
using Ringout.Engine.Core;

namespace Ringout.Engine.Storage;

/// <summary>Which copy of a file a read came from.</summary>
public enum AtomicSource
{
    /// <summary>No readable copy: neither the file nor its backup gave a value.</summary>
    None,
    /// <summary>The file itself.</summary>
    Primary,
    /// <summary>The previous good copy (<c>&lt;name&gt;.bak</c>).</summary>
    Backup,
}

/// <summary>What <see cref="AtomicFile.Read{T}"/> found.</summary>
public sealed class AtomicReadResult<T>
{
    /// <summary>The parsed value; default when <see cref="Source"/> is None.</summary>
    public T? Value { get; internal set; }

    public AtomicSource Source { get; internal set; }

    /// <summary>True when the file or its backup existed at all.</summary>
    public bool AnyFileFound { get; internal set; }

    /// <summary>Where unreadable copies were moved to, in the order they were met.</summary>
    public List<string> MovedAside { get; } = [];

    /// <summary>Why each unreadable copy was rejected.</summary>
    public List<Exception> Errors { get; } = [];

    /// <summary>True when at least one copy existed but could not be read.</summary>
    public bool HadUnreadable => Errors.Count > 0;
}

/// <summary>
/// Whole-file writes that never leave a half-written file behind, and reads that fall back to
/// the previous good copy. A write goes to a temporary file in the same folder, is flushed to
/// the disk, and then replaces the file in one rename; the file it replaces is kept as
/// <c>&lt;name&gt;.bak</c>. A file that cannot be read is renamed aside, never deleted, so a
/// player's progress can still be recovered by hand.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BrokenInfix = ".broken-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The previous good copy of <paramref name="path"/>.</summary>
    public static string BackupPathOf(string path) => path + BackupSuffix;

    /// <summary>Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The disk refused the write; the old file is untouched.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => new AtomicFileWriter(path).Write(bytes);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>
    /// Reads <paramref name="path"/> through <paramref name="parse"/>; when the file exists but is
    /// unreadable (or a write was cut short, see <see cref="WasInterrupted"/>), reads its backup
    /// the same way. A missing file means no value: the backup is for damage, not a way to bring
    /// back a file the player deleted. Every copy that exists but
    /// fails to read or parse is moved aside (see <see cref="MoveAside"/>), so it is never
    /// overwritten by a later write; <paramref name="clock"/> stamps the names of those copies.
    /// </summary>
    public static AtomicReadResult<T> Read<T>(string path, Func<byte[], T> parse, IWallClock clock)
    {
        var result = new AtomicReadResult<T>();
        if (!IsPresent(path) && !WasInterrupted(path)) return result;
        foreach (var (candidate, source) in new[] { (path, AtomicSource.Primary), (BackupPathOf(path), AtomicSource.Backup) })
        {
            if (!File.Exists(candidate))
            {
                if (Directory.Exists(candidate))
                {
                    result.AnyFileFound = true;
                    result.Errors.Add(new IOException("a folder is in the way at " + candidate));
                }
                continue;
            }
            result.AnyFileFound = true;
            try
            {
                result.Value = parse(File.ReadAllBytes(candidate));
                result.Source = source;
                return result;
            }
            catch (Exception e)
            {
                result.Errors.Add(e);
                var aside = TryMoveAside(candidate, clock);
                if (aside != null) result.MovedAside.Add(aside);
            }
        }
        return result;
    }

    /// <summary>
    /// Renames an unreadable file to <c>&lt;name&gt;.broken-&lt;yyyyMMdd-HHmmss&gt;</c> (local time of
    /// <paramref name="clock"/>), adding "-2", "-3"... when that name is taken. Returns the new path.
    /// </summary>
    public static string MoveAside(string path, IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var stamp = clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + BrokenInfix + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = path + BrokenInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }

    /// <summary><see cref="MoveAside"/> that logs instead of throwing; null when the file stayed.</summary>
    public static string? TryMoveAside(string path, IWallClock clock)
    {
        try
        {
            var target = MoveAside(path, clock);
            Log.Warning("Unreadable file kept as " + target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not move the unreadable file " + path + " aside: " + e.Message);
            return null;
        }
    }

    /// <summary>True when something (a file, or a folder in the way) sits at <paramref name="path"/>.</summary>
    public static bool IsPresent(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// True when a write of <paramref name="path"/> stopped between keeping the backup and moving
    /// the new copy into place: the file is gone but the finished temporary copy is still there.
    /// (A file the player deleted leaves no temporary copy.)
    /// </summary>
    public static bool WasInterrupted(string path) => !IsPresent(path) && File.Exists(path + TempSuffix);

    /// <summary>Removes the file and its backup, when present.</summary>
    public static void Delete(string path)
    {
        File.Delete(path);
        File.Delete(BackupPathOf(path));
    }
}
