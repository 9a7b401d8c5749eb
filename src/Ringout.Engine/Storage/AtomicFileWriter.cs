using System.Runtime.InteropServices;
using System.Text;

namespace Ringout.Engine.Storage;

/// <summary>
/// The atomic whole-file write of <see cref="AtomicFile.WriteAllBytes"/> for one file that is
/// written again and again (saves, preferences): the paths are worked out once, and on Linux the
/// temporary file is written through the system calls themselves, so a save in the middle of play
/// allocates nothing (a managed file handle is an object per write).
/// </summary>
public sealed class AtomicFileWriter
{
    private readonly string folder;
    private readonly byte[]? tempPathZ;
    private bool folderSeen;

    /// <summary>A writer of <paramref name="path"/>.</summary>
    public AtomicFileWriter(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FullPath = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(FullPath) ?? string.Empty;
        TempPath = FullPath + AtomicFile.TempSuffix;
        BackupPath = AtomicFile.BackupPathOf(FullPath);
        if (OperatingSystem.IsLinux())
        {
            int n = Encoding.UTF8.GetByteCount(TempPath);
            tempPathZ = new byte[n + 1];
            Encoding.UTF8.GetBytes(TempPath, tempPathZ);
        }
    }

    /// <summary>The file written.</summary>
    public string FullPath { get; }

    /// <summary>Where a write goes before it replaces the file.</summary>
    public string TempPath { get; }

    /// <summary>The previous good copy.</summary>
    public string BackupPath { get; }

    /// <summary>Writes <paramref name="bytes"/> as the whole content of the file.</summary>
    /// <exception cref="IOException">The disk refused the write; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        // Checking is free; creating allocates, so the folder is only created when it is missing.
        if (folder.Length > 0 && (!folderSeen || !Directory.Exists(folder)))
        {
            Directory.CreateDirectory(folder);
            folderSeen = true;
        }

        // A folder where the file belongs cannot be replaced by a rename; say so plainly instead
        // of the system's "already exists".
        if (Directory.Exists(FullPath)) throw new IOException("a folder is in the way at " + FullPath + "; remove it so the file can be written");

        try
        {
            if (tempPathZ != null)
            {
                WriteTempDirect(bytes);
            }
            else
            {
                using var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(FullPath))
                File.Replace(TempPath, FullPath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FullPath);
        }
        catch
        {
            try { File.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private const int CreateMode = 0x1B6; // 0666: the umask decides, as for any new file
    private const int Eintr = 4, Eacces = 13, Eperm = 1, Erofs = 30;

    private unsafe void WriteTempDirect(ReadOnlySpan<byte> bytes)
    {
        int fd;
        fixed (byte* path = tempPathZ)
        {
            do fd = Native.Create(path, CreateMode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == Eintr);
        }
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError());
        try
        {
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = Native.Write(fd, start + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        int errno = Marshal.GetLastPInvokeError();
                        if (errno == Eintr) continue;
                        throw Failure(errno);
                    }
                    done += (int)n;
                }
            }
            if (Native.Fsync(fd) != 0) throw Failure(Marshal.GetLastPInvokeError());
        }
        finally
        {
            Native.Close(fd);
        }
    }

    private Exception Failure(int errno)
    {
        var message = Marshal.GetPInvokeErrorMessage(errno) + " : '" + TempPath + "'";
        return errno is Eacces or Eperm or Erofs ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static unsafe class Native
    {
        // creat(2) is open(2) for writing, creating and truncating, without open's variable arguments.
        [DllImport("libc", EntryPoint = "creat", SetLastError = true)]
        public static extern int Create(byte* path, int mode);

        [DllImport("libc", EntryPoint = "write", SetLastError = true)]
        public static extern nint Write(int fd, byte* buffer, nuint count);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
