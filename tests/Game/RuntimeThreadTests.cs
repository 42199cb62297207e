using Responder.Engine;
using Responder.Platform;

namespace Responder.Tests.Game;

/// <summary>
/// Engine state belongs to the thread that runs the frame: a thread without an engine is told so
/// at once instead of reading some other run (the game's own background threads never ask: see
/// AdsScenarioTests).
/// </summary>
[Collection("Engine")]
public sealed class RuntimeThreadTests
{
    [Fact]
    public void A_thread_without_an_engine_gets_an_error_naming_it_and_a_report_that_asks_is_logged_as_failed()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Runtime, Runtime.Current);

        Exception? seen = null;
        bool hasCurrent = true;
        var other = new Thread(() =>
        {
            hasCurrent = Runtime.HasCurrent;
            try { _ = Runtime.Current; } catch (Exception e) { seen = e; }
        }) { Name = "not the frame" };
        other.Start();
        other.Join();
        Assert.False(hasCurrent);
        var error = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("'not the frame'", error.Message);

        // A report handler that reached for the engine would fail, and the log says so.
        long mark = host.Runtime.Log.NextIndex;
        int before = Runtime.ReadsWithoutRuntime;
        AdReportThread.Post(() => _ = Runtime.Current.Time, host.Runtime.Log);
        Assert.True(AdReportThread.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(host.Runtime.Log.Contains("Ad report handler failed: InvalidOperationException", mark));
        Assert.Equal(before + 1, Runtime.ReadsWithoutRuntime);

        host.Dispose();
        Assert.False(Runtime.HasCurrent);
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);
    }
}
