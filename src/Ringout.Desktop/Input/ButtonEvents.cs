using System.Runtime.InteropServices;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Input;

/// <summary>
/// Counts the window system's mouse button events as they arrive. The graphics library only keeps
/// whether a button is down, so a press and release that land between two frames (a touchpad tap,
/// a synthetic click) would never be seen; here every event is counted and then handed on to the
/// library's own handler, which keeps working as before.
/// <para>
/// The window toolkit is linked inside the graphics library without exported names, so the
/// function that installs the button handler is found through the library file's symbol table,
/// relative to a function the library does export. When anything about that fails the counts stay
/// at zero and input falls back to the polled state.
/// </para>
/// </summary>
public static unsafe class ButtonEvents
{
    private const string Library = "libraylib.so";
    private const string Anchor = "IsMouseButtonDown";
    private const string SetButtonHandler = "glfwSetMouseButtonCallback";
    private const string CurrentWindow = "glfwGetCurrentContext";

    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static int presses, releases;

    /// <summary>The handler is in place (after <see cref="Install"/> succeeded).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counting handler in front of the library's for the current window.
    /// Call once after the window opened, on the thread that owns it.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            var path = LoadedLibraryPath(Library);
            if (path == null) return Fail("the graphics library is not loaded from a file");
            var symbols = ElfSymbols.Find(path, Anchor, SetButtonHandler, CurrentWindow);
            if (symbols == null) return Fail("its symbol table has no button handler entry");
            var handle = NativeLibrary.Load(path);
            nint bias = NativeLibrary.GetExport(handle, Anchor) - (nint)symbols[0];
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(bias + (nint)symbols[1]);
            var current = (delegate* unmanaged<nint>)(bias + (nint)symbols[2]);
            nint window = current();
            if (window == 0) return Fail("no window is current");
            previous = set(window, &OnButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(e.Message);
        }
    }

    private static bool Fail(string why)
    {
        Log.Warning($"Quick clicks between frames are not counted: {why}.");
        return false;
    }

    /// <summary>Primary-button presses and releases since the last call, then starts counting afresh.</summary>
    public static void Take(out int pressCount, out int releaseCount)
    {
        pressCount = presses;
        releaseCount = releases;
        presses = releases = 0;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Button 0 is the primary (left) button; action 1 is a press, 0 a release.
        if (button == 0)
        {
            if (action == 1) presses++;
            else if (action == 0) releases++;
        }
        if (previous != null) previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

/// <summary>Reads symbol values from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of <paramref name="names"/> in order, or null when the file is not a
    /// 64-bit ELF file or any name is missing.</summary>
    public static ulong[]? Find(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A);
        int shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var found = new ulong[names.Length];
        var have = new bool[names.Length];
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            uint type = BitConverter.ToUInt32(bytes, sh + 4);
            if (type != 2) continue; // the full symbol table, not the dynamic one
            long offset = (long)BitConverter.ToUInt64(bytes, sh + 0x18);
            long size = (long)BitConverter.ToUInt64(bytes, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(bytes, sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(bytes, sh + 0x38);
            int strSh = checked((int)shoff + link * shentsize);
            long strOffset = (long)BitConverter.ToUInt64(bytes, strSh + 0x18);
            long strSize = (long)BitConverter.ToUInt64(bytes, strSh + 0x20);
            var strings = span.Slice((int)strOffset, (int)strSize);
            for (long e = 0; e + entsize <= size; e += entsize)
            {
                int at = (int)(offset + e);
                int nameAt = (int)BitConverter.ToUInt32(bytes, at);
                ulong value = BitConverter.ToUInt64(bytes, at + 8);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    if (have[n] || name.Length != names[n].Length) continue;
                    if (System.Text.Encoding.ASCII.GetString(name) != names[n]) continue;
                    found[n] = value;
                    have[n] = true;
                }
            }
        }
        for (int n = 0; n < have.Length; n++) if (!have[n]) return null;
        return found;
    }
}
