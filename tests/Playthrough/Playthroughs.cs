using Xunit.Abstractions;
using Responder.Desktop.Autopilot;
using Responder.Tests.Game;

namespace Responder.Tests.Playthrough;

/// <summary>Opens a level as the player would pick it and lets the scripted player win it, narrating to the test output.</summary>
internal static class Playthroughs
{
    public static LevelRun Win(int level, ITestOutputHelper output)
    {
        var (truck, ambulance) = Playbook.VehiclesFor(level);
        using var f = MechanicsFixture.StartLevel(level, truck, ambulance);
        var watch = new CameraWatch();
        var p = new ScriptedPlayer(f.Host, output.WriteLine, () => { f.Host.Step(); watch.Check(f.Runtime); });
        var run = Playbook.Play(p, level);
        Assert.True(run.Completed, $"level {level} did not end on the level-complete panel");
        Assert.True(run.TimeLeft >= run.TotalTime / 3f, $"only {run.TimeLeft} of {run.TotalTime} s left");
        Assert.True(watch.Frames > 0);
        Assert.True(watch.Faults.Count == 0, $"level {level}: the camera stood inside things ({watch.Frames} frames watched):\n" + string.Join("\n", watch.Faults));
        return run;
    }
}
