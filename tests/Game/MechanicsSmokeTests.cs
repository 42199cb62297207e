/*
 * Starts each of the ten levels in turn, skips the opening and plays 3 s. A logged error fails the
 * test, while warnings are only printed to the console for someone to read.
 */
using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class MechanicsSmokeTests
{
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void Every_level_builds_and_runs_clean(int level)
    {
        using var f = MechanicsFixture.StartLevel(level);
        f.SkipOpening();
        f.Run(3);
        Assert.Empty(f.Errors());
        foreach (var l in f.Log.Snapshot()) if (l.Level == LogLevel.Warning) System.Console.WriteLine("WARN " + l.Text);
    }
}
