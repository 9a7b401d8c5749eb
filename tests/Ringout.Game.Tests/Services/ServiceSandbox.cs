using Ringout.Engine.Content;
using Ringout.Game.Services;
using Ringout.Game.Tests.Core;

namespace Ringout.Game.Tests.Services;

/// <summary>
/// A <see cref="Sandbox"/> plus the service facades put back to a fresh process: analytics into
/// memory, an instant video service, no notification service.
/// </summary>
internal sealed class ServiceSandbox : IDisposable
{
    private readonly IAnalyticsSink previousSink = AnalyticsService.Sink;
    private readonly PhraseTable previousPhrases = PhraseTable.Current;

    public ServiceSandbox(DateTime? start = null)
    {
        Box = new Sandbox(start);
        AnalyticsService.Sink = Events;
        PhraseTable.Current = Phrases;
        AdAgent.ResetForTests(Video);
        LocalNoticeManager.ResetForTests();
    }

    public Sandbox Box { get; }
    public MemoryAnalyticsSink Events { get; } = new();

    /// <summary>An empty phrase table, so the fallback texts show unless a test adds phrases.</summary>
    public PhraseTable Phrases { get; } = new();
    public InstantVideoService Video { get; } = new();

    public void Dispose()
    {
        AdAgent.ResetForTests();
        LocalNoticeManager.ResetForTests();
        AnalyticsService.Sink = previousSink;
        PhraseTable.Current = previousPhrases;
        Box.Dispose();
    }
}
