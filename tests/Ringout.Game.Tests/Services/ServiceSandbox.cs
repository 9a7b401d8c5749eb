using Ringout.Engine;
using Ringout.Engine.Content;
using Ringout.Game.Services;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Services;

/// <summary>
/// A <see cref="Sandbox"/> plus the services a fresh scene would have, with analytics into memory,
/// an instant video service and an empty phrase table; handed to its own scene and to any scene the
/// test builds (<see cref="Install"/>).
/// </summary>
internal sealed class ServiceSandbox : IDisposable
{
    public ServiceSandbox(DateTime? start = null)
    {
        Box = new Sandbox(start);
        Install(Box.Scene);
    }

    public Sandbox Box { get; }
    public MemoryAnalyticsSink Events { get; } = new();

    /// <summary>An empty phrase table, so the fallback texts show unless a test adds phrases.</summary>
    public PhraseTable Phrases { get; } = new();
    public InstantVideoService Video { get; } = new();

    public Scene Scene => Box.Scene;
    public AdAgent Ads => AdAgent.Of(Scene);
    public AnalyticsService Analytics => AnalyticsService.Of(Scene);
    public LocalNoticeManager Notices => LocalNoticeManager.Of(Scene);

    /// <summary>Hands every service of the sandbox to <paramref name="scene"/>.</summary>
    public void Install(Scene scene)
    {
        Box.Install(scene);
        PhraseTable.Install(scene, Phrases);
        AnalyticsService.Install(scene, Events);
        AdAgent.Install(scene, Video);
    }

    public void Dispose() => Box.Dispose();
}
