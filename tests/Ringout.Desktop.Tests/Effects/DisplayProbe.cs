using System.Runtime.InteropServices;

namespace Ringout.Desktop.Tests.Effects;

/// <summary>
/// Checks that the X display answers before a window is opened: the window library takes the
/// whole process down when it cannot connect, which would abort every test instead of skipping
/// these. A display that is briefly busy gets a few more tries.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public static bool Answers(int attempts = 10)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        for (int i = 0; i < attempts; i++)
        {
            IntPtr d;
            try
            {
                d = XOpenDisplay(IntPtr.Zero);
            }
            catch (DllNotFoundException)
            {
                return false;
            }
            if (d != IntPtr.Zero)
            {
                XCloseDisplay(d);
                return true;
            }
            Thread.Sleep(250);
        }
        return false;
    }
}
