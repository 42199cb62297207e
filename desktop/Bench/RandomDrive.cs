#nullable enable
using Responder.Desktop.Autopilot;
using Responder.Engine;
using Responder.Game;

namespace Responder.Desktop.Bench;

/// <summary>
/// A driver who does not know the roads: from the moment the player sits in the level's vehicle,
/// every half second the pedal goes to one of 1, 1, 1, 0.6, −1 and the wheel to anywhere in
/// [−1, 1], drawn from a seeded random, for a minute. It counts the samples at which the pedal has
/// kept its sign for a second or more and the vehicle still moves under 0.5 m/s: stuck.
/// </summary>
public static class RandomDrive
{
    /// <summary>The figure must stay under this share.</summary>
    public const float StuckBudget = 0.05f;
    public const float Seconds = 60f;
    public const float Interval = 0.5f;
    private static readonly float[] Pedals = { 1f, 1f, 1f, 0.6f, -1f };

    /// <param name="Stuck">samples stuck over all samples</param>
    /// <param name="Knocked">street objects knocked over on the way</param>
    /// <param name="Distance">metres driven</param>
    public readonly record struct Result(int Level, int Samples, int StuckSamples, float Stuck, int Knocked, float Distance);

    public static Result Run(int level, int seed = 1, Action<string>? trace = null, Func<VehicleController, string>? probe = null)
    {
        using var game = BenchGame.InLevel(level);
        var p = new ScriptedPlayer(game.Host);
        Playbook.Board(p, level);
        p.Release();
        var vc = p.Vehicle ?? throw new AutopilotException("no vehicle to drive");
        // The level's clock is set aside: the minute of driving must not end in the time-up panel.
        var timer = GamePlayHandler.instance?.Timer?.GetComponent<TimerScript>();
        if (timer != null) timer.timeLeft = 100_000f;

        var input = game.Runtime.Input;
        var rng = new Random(seed);
        int samples = (int)(Seconds / Interval), stuck = 0, knocked0 = vc.KnockedOver;
        float pedal = 0f, sameSignFor = 0f, distance = 0f;
        var last = vc.transform.position;
        for (int i = 0; i < samples; i++)
        {
            float next = Pedals[rng.Next(Pedals.Length)];
            float wheel = (float)(rng.NextDouble() * 2.0 - 1.0);
            sameSignFor = i > 0 && MathF.Sign(next) == MathF.Sign(pedal) ? sameSignFor + Interval : 0f;
            pedal = next;
            input.SetAxisOverride("Vertical", pedal);
            input.SetAxisOverride("Horizontal", wheel);
            double until = game.Runtime.Time.time + Interval - 1e-6;
            while (game.Runtime.Time.time < until)
            {
                game.Host.Step();
                var now = vc.transform.position;
                distance += MathX.Flat(now - last).Length();
                last = now;
            }
            // The sample: this pedal's sign held a second or more by now, and the vehicle not going.
            bool isStuck = sameSignFor + Interval >= 1f && vc.Velocity.Length() < 0.5f;
            if (isStuck) stuck++;
            trace?.Invoke($"{i * Interval,5:0.0}s pedal {pedal,4:0.0} wheel {wheel,5:0.00} at {vc.transform.position} speed {vc.Speed:0.00} contact {vc.InContact}{(isStuck ? " STUCK" : "")} yaw {vc.transform.eulerAngles.Y:0} n {vc.BlockNormal} {probe?.Invoke(vc)}");
        }
        input.SetAxisOverride("Vertical", null);
        input.SetAxisOverride("Horizontal", null);
        return new Result(level, samples, stuck, stuck / (float)samples, vc.KnockedOver - knocked0, distance);
    }
}
