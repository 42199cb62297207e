using Xunit.Abstractions;

namespace Responder.Tests.Playthrough;

/// <summary>The fire levels won through the real input path, each with a third of its time left.</summary>
[Collection("Engine")]
public sealed class FireLevelPlaythroughs
{
    private readonly ITestOutputHelper _out;
    public FireLevelPlaythroughs(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Level1_is_won_by_changing_into_the_outfit() => Playthroughs.Win(1, _out);

    [Fact]
    public void Level2_is_won_by_putting_out_the_crash_fires() => Playthroughs.Win(2, _out);

    [Fact]
    public void Level3_is_won_by_putting_out_the_crash_fires() => Playthroughs.Win(3, _out);

    [Fact]
    public void Level4_is_won_by_putting_out_the_crash_fires() => Playthroughs.Win(4, _out);

    [Fact]
    public void Level5_is_won_by_the_rescue_after_the_fires() => Playthroughs.Win(5, _out);
}
