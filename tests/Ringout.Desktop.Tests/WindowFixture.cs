using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Ringout.Desktop.Rendering;
using Ringout.Desktop.Window;
using Xunit.Abstractions;

namespace Ringout.Desktop.Tests;

/// <summary>Raylib has one window per process and is not thread-safe: window tests run one at a time.</summary>
[CollectionDefinition("Raylib window", DisableParallelization = true)]
public sealed class RaylibWindowCollection : ICollectionFixture<WindowFixture>
{
}

/// <summary>
/// The one window of the window tests. Raylib keeps a single window and its GL context is bound to
/// the thread that opened it, while the test runner may call each test on another thread, so every
/// drawing test runs its body on this fixture's own thread. Tests that draw into the usual
/// phone-shaped hidden window share one (<see cref="Shared"/>), opened once for the collection;
/// tests that open a window of their own (a host, a gallery, another size) get the thread with no
/// window open (<see cref="Alone"/>).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private DesktopWindow? window;
    private string? unavailable;

    public WindowFixture()
    {
        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable()) item();
        })
        { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    /// <summary>True when a display answers; window tests skip themselves otherwise.</summary>
    public static bool DisplayAvailable => DisplayConnection.Hold();

    /// <summary>Runs <paramref name="body"/> on the window thread with the shared window and a fresh renderer.</summary>
    public void Shared(Action<DesktopWindow, Renderer3D> body)
    {
        Skip.IfNot(DisplayAvailable, "no display to open a window on");
        OnWindowThread(() =>
        {
            if (window == null && unavailable == null)
            {
                try
                {
                    window = new DesktopWindow(new WindowOptions { Width = Width, Height = Height, Hidden = true, Uncapped = true, Resizable = false });
                }
                catch (InvalidOperationException e)
                {
                    unavailable = e.Message;
                }
            }
            if (window == null) throw new SkipException("the window could not be opened: " + unavailable);
            using var renderer = new Renderer3D();
            body(window, renderer);
        });
    }

    /// <summary>Runs <paramref name="body"/> on the window thread after closing the shared window, so it can open its own.</summary>
    public void Alone(Action body)
    {
        Skip.IfNot(DisplayAvailable, "no display to open a window on");
        OnWindowThread(() =>
        {
            CloseShared();
            body();
        });
    }

    private void OnWindowThread(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        // The test's own context goes along, so log captures and the like still see the body.
        var context = ExecutionContext.Capture();
        work.Add(() =>
        {
            try
            {
                if (context == null) body();
                else ExecutionContext.Run(context, _ => body(), null);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        failure?.Throw();
    }

    private void CloseShared()
    {
        window?.Dispose();
        window = null;
    }

    public void Dispose()
    {
        if (thread.IsAlive)
        {
            work.Add(CloseShared);
            work.CompleteAdding();
            thread.Join();
        }
        work.Dispose();
    }
}

/// <summary>
/// A class of drawing tests in the window collection: the collection's window fixture, the test's
/// output (where the pictures it writes are named) and the phone-shaped window size.
/// </summary>
public abstract class WindowTestBase
{
    protected const int Width = WindowFixture.Width;
    protected const int Height = WindowFixture.Height;

    protected WindowTestBase(ITestOutputHelper output, WindowFixture fixture)
    {
        Output = output;
        Fixture = fixture;
    }

    protected ITestOutputHelper Output { get; }

    protected WindowFixture Fixture { get; }
}
