/*
 * Runs the whole collision table, condenses its rows into one result per run, then does the random
 * drives for a second result. Both stages add their complaints to one shared list, which is
 * examined only at the end. If it holds anything, the exception replaces both results, and
 * BenchRun reports an error line for the case instead.
 */
#nullable enable
using System.Globalization;

namespace Responder.Desktop.Bench;

/// <summary>
/// The "handling" case: the collision table (worst figures per kind of obstacle, each against its
/// budget) and the random drives of levels 3 and 6. A figure out of budget fails the case.
/// </summary>
public static class HandlingCase
{
    public static readonly int[] DriveLevels = { 3, 6 };

    public static BenchResult[] Run(TextWriter? err = null)
    {
        var rows = HandlingTable.RunAll();
        var table = new BenchResult("handling").Add("cases", rows.Count);
        var over = new List<string>();
        foreach (var group in rows.GroupBy(r => r.Case.ObstacleName))
        {
            string key = group.Key.ToLowerInvariant();
            // Rows are grouped by obstacle name, so the first row's obstacle stands for the whole
            // group; null means the wall.
            var c = group.First().Case;
            // The cast to double matters for the text row, where ToRow shortens only doubles to
            // three decimals.
            table.Add($"{key}_kept_min", (double)group.Min(r => r.Kept));
            if (c.Obstacle == null)
                table.Add("wall60_kept_min", (double)group.Where(r => r.Case.Angle >= 60f).Min(r => r.Kept))
                     .Add("wall0_kept_max", (double)group.Where(r => r.Case.Angle == 0f).Max(r => r.Kept));
            table.Add($"{key}_free_max_s", (double)group.Max(r => r.FreeAfter));
        }
        foreach (var r in rows)
        {
            if (HandlingTable.OverBudget(r) is string m) over.Add(m);
            err?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Case.VehicleName,-9} {r.Case.ObstacleName,-12} {r.Case.Speed,4:0} m/s {r.Case.Angle,3:0}°  kept {r.Kept,6:P0}  free after {r.FreeAfter:0.00} s{(r.KnockedOver ? "  knocked over" : "")}"));
        }
        // Counted before the drives run, so it covers the table's rows alone.
        table.Add("over_budget", over.Count);

        var drive = new BenchResult("handling_drive");
        foreach (int level in DriveLevels)
        {
            var d = RandomDrive.Run(level);
            drive.Add($"level{level}_stuck_share", (double)d.Stuck)
                 .Add($"level{level}_knocked", d.Knocked)
                 .Add($"level{level}_distance_m", (double)d.Distance);
            // A share equal to the budget already fails, unlike the table's limits, where a figure
            // exactly on the limit passes.
            if (d.Stuck >= RandomDrive.StuckBudget) over.Add($"random drive in level {level}: stuck {d.Stuck:P1} of the samples, budget {RandomDrive.StuckBudget:P0}");
        }
        drive.Add("budget_stuck_share", (double)RandomDrive.StuckBudget);
        // Thrown only after all rows and drives are done, so the message lists every figure out of
        // budget.
        if (over.Count > 0) throw new InvalidOperationException("out of budget: " + string.Join("; ", over));
        return new[] { table, drive };
    }
}
