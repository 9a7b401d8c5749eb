using System.Runtime.InteropServices;

namespace Ringout.Desktop.Window;

/// <summary>
/// Keeps one connection to the X display open for the life of the process. An X server resets
/// itself when its last client leaves (a virtual display does by default), and a window opened
/// while it is resetting cannot connect; the window library then takes the whole process down
/// instead of reporting the failure. Holding a connection means closing one window and opening
/// the next never leaves the server without clients. On a display without X (Wayland alone) there
/// is nothing to hold.
/// </summary>
public static class DisplayConnection
{
    private static readonly Lock Gate = new();
    private static IntPtr held;

    /// <summary>True when the environment names a display at all.</summary>
    public static bool Named =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Connects to the display once and keeps the connection. True when a window can be opened:
    /// the X display answered (a busy one gets a few more tries), or only a Wayland display is named.
    /// </summary>
    public static bool Hold(int attempts = 12)
    {
        lock (Gate)
        {
            if (held != IntPtr.Zero) return true;
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
            for (int i = 0; i < attempts; i++)
            {
                try
                {
                    held = XOpenDisplay(IntPtr.Zero);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    return false;
                }
                if (held != IntPtr.Zero) return true;
                Thread.Sleep(250);
            }
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
