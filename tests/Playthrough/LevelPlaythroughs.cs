/*
 * Plays levels 1 to 10 as separate cases of one theory, handing each number to Playthroughs.Win,
 * whose assertions decide the result.
 */
using Xunit.Abstractions;

namespace Responder.Tests.Playthrough;

/// <summary>Every level won through the real input path, each with a third of its time left.</summary>
[Collection("Engine")]
public sealed class LevelPlaythroughs
{
    private readonly ITestOutputHelper _out;
    public LevelPlaythroughs(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData(1, "changing into the outfit")]
    [InlineData(2, "putting out the crash fires")]
    [InlineData(3, "putting out the crash fires")]
    [InlineData(4, "putting out the crash fires")]
    [InlineData(5, "the rescue after the fires")]
    [InlineData(6, "loading the patient")]
    [InlineData(7, "reaching the finish line")]
    [InlineData(8, "reaching the finish line with the patient aboard")]
    [InlineData(9, "two deliveries")]
    [InlineData(10, "a delivery by ambulance and one by fire truck")]
    public void The_level_is_won_by(int level, string how)
    {
        // Written before the play so that a failing case still names its level; the wording is
        // only a label and is not checked against how the level was won.
        _out.WriteLine($"level {level}: won by {how}");
        // The returned run is dropped because Win has already asserted on it.
        Playthroughs.Win(level, _out);
    }
}
