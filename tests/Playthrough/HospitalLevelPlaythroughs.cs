using Xunit.Abstractions;

namespace Responder.Tests.Playthrough;

/// <summary>The hospital levels won through the real input path, each with a third of its time left.</summary>
[Collection("Engine")]
public sealed class HospitalLevelPlaythroughs
{
    private readonly ITestOutputHelper _out;
    public HospitalLevelPlaythroughs(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Level6_is_won_by_loading_the_patient() => Playthroughs.Win(6, _out);

    [Fact]
    public void Level7_is_won_at_the_finish_line() => Playthroughs.Win(7, _out);

    [Fact]
    public void Level8_is_won_at_the_finish_line_with_the_patient_aboard() => Playthroughs.Win(8, _out);

    [Fact]
    public void Level9_is_won_by_two_deliveries() => Playthroughs.Win(9, _out);

    [Fact]
    public void Level10_is_won_by_a_delivery_by_ambulance_and_one_by_fire_truck() => Playthroughs.Win(10, _out);
}
