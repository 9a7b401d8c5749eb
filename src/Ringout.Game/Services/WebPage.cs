using System.Diagnostics;
using Ringout.Engine;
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
public sealed class WebPage : IEngineSystem
{
    private readonly IWebPageOpener opener;

    /// <summary>Pages of a scene go to <paramref name="opener"/>.</summary>
    public WebPage(IWebPageOpener opener) => this.opener = opener ?? throw new ArgumentNullException(nameof(opener));

    /// <summary>The scene's pages: the installed opener, else the desktop's browser.</summary>
    public static WebPage Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new WebPage(new XdgOpen()));
    }

    /// <summary>Sends the scene's pages to <paramref name="opener"/> (tests put a recorder here).</summary>
    public static WebPage Install(Scene scene, IWebPageOpener opener)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(new WebPage(opener));
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens <paramref name="url"/> when it is a web address; anything else is refused and logged.</summary>
    public bool Open(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("<color=lime><b>web : refused to open \"" + url + "\" (not an http or https address)</b></color>");
            return false;
        }
        return opener.Open(url!);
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
