using Responder.Desktop.Bench;
using Xunit.Abstractions;

namespace Responder.Tests.Game;

/// <summary>The vehicles against the town's light objects and walls: the collision table and its budgets.</summary>
[Collection("Engine")]
public sealed class HandlingTests
{
    private readonly ITestOutputHelper _out;
    public HandlingTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Every_case_of_the_collision_table_keeps_its_speed_and_gets_free_in_budget()
    {
        var rows = HandlingTable.RunAll();
        foreach (var r in rows) _out.WriteLine($"{r.Case}: touched {r.Touched} knocked {r.KnockedOver} kept {r.Kept:0.000} free {r.FreeAfter:0.00}");
        var over = rows.Select(HandlingTable.OverBudget).Where(m => m != null).ToList();
        Assert.True(over.Count == 0, string.Join("\n", over));
    }
}
