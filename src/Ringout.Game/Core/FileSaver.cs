using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;

namespace Ringout.Game.Core;

/// <summary>
/// Base of the savers of one record type: owns the file's full path and opens its text streams.
/// Writes never touch the file until the text is complete: the write stream collects the bytes
/// and, when closed, replaces the file in one atomic step (keeping the previous copy as backup).
/// </summary>
public abstract class FileSaver<T>
{
    protected static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Decoding that refuses invalid UTF-8, so damaged text counts as unreadable.</summary>
    protected static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    protected readonly string m_Filename;

    private AtomicWriteStream? pendingWrite;
    private AtomicFileWriter? fileWriter;

    protected FileSaver(DataFolder folder, string filename)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        m_Filename = GetFinalSaveFilename(folder, filename);
        Log.Info("File path " + m_Filename);
    }

    /// <summary>The folder the file lives in.</summary>
    public DataFolder Folder { get; }

    /// <summary>Full path of the saved file.</summary>
    public string Filename => m_Filename;

    /// <summary>Full path of the previous good copy.</summary>
    public string BackupFilename => AtomicFile.BackupPathOf(m_Filename);

    /// <summary>The file <paramref name="baseFilename"/> in the persistent-data folder.</summary>
    public static string GetFinalSaveFilename(DataFolder folder, string baseFilename)
        => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder.Ensure(), baseFilename);

    /// <summary>Removes the file and its backup, so nothing can be restored from them afterwards.</summary>
    public void Delete() => AtomicFile.Delete(m_Filename);

    public abstract void Save(T data);

    public abstract bool Load([MaybeNullWhen(false)] out T data);

    /// <summary>A text writer whose content replaces the file when it is closed.</summary>
    public virtual TextWriter GetWriteStream() => new StreamWriter(OpenAtomicWrite(), Utf8NoBom);

    /// <summary>A text reader over the file.</summary>
    public virtual TextReader GetReadStream() => GetReadStream(m_Filename);

    /// <summary>A text reader over <paramref name="path"/> (the file or its backup).</summary>
    public virtual TextReader GetReadStream(string path)
        => new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite), StrictUtf8);

    /// <summary>Replaces the file's whole content atomically, keeping the previous copy as backup.</summary>
    protected AtomicFileWriter FileWriter => fileWriter ??= new AtomicFileWriter(m_Filename);

    /// <summary>The byte stream under a write: committed to the file when disposed.</summary>
    protected Stream OpenAtomicWrite()
    {
        pendingWrite = new AtomicWriteStream(FileWriter);
        return pendingWrite;
    }

    /// <summary>Drops the write in progress so closing its stream leaves the file as it was.</summary>
    protected void AbandonPendingWrite()
    {
        pendingWrite?.Abandon();
        pendingWrite = null;
    }

    /// <summary>Collects a write in memory and replaces the file atomically when disposed.</summary>
    private sealed class AtomicWriteStream(AtomicFileWriter file) : MemoryStream
    {
        private bool done;

        public void Abandon() => done = true;

        protected override void Dispose(bool disposing)
        {
            if (disposing && !done)
            {
                done = true;
                file.Write(GetBuffer().AsSpan(0, (int)Length));
            }
            base.Dispose(disposing);
        }
    }
}
