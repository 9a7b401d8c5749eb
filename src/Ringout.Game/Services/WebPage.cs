using System.Diagnostics;
using Ringout.Engine.Core;

namespace Ringout.Game.Services;

/// <summary>Hands a web address to the desktop's browser.</summary>
public interface IWebPageOpener
{
    /// <summary>Starts the browser on <paramref name="url"/>; false when it could not be started.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens web pages from content (the privacy policy, the store page). Only absolute http and
/// https addresses are passed on, and always as one argument of <c>xdg-open</c>, never through a
/// shell, so an address can never become a command.
/// </summary>
public static class WebPage
{
    /// <summary>Where pages go; tests put a recorder here.</summary>
    public static IWebPageOpener Opener { get; set; } = new XdgOpen();

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens <paramref name="url"/> when it is a web address; anything else is refused and logged.</summary>
    public static bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("<color=lime><b>web : refused to open \"" + url + "\" (not an http or https address)</b></color>");
            return false;
        }
        return Opener.Open(url!);
    }

    /// <summary>The desktop's own opener.</summary>
    public sealed class XdgOpen : IWebPageOpener
    {
        public bool Open(string url)
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            try
            {
                using var process = Process.Start(start);
                return process != null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning("<color=lime><b>web : cannot open a browser (" + e.Message + ")</b></color>");
                return false;
            }
        }
    }
}
