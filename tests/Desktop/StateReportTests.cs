/*
 * Checks the game's state report by comparing it with live objects in a running level, so an
 * expected value comes mostly from the scene, the UI or the clock and not from a constant. Reports
 * are read in two ways: Report takes a snapshot and formats it directly, while Play runs a drive
 * script and collects the state lines it leaves in the log. Either way the result is parsed JSON.
 * A fixture drives the game, and what the tests compare against is static state such as Handler,
 * so a level must be started before that state is read.
 */
using System.Numerics;
using System.Text.Json;
using Responder.Desktop.Scripting;
using Responder.Engine;
using Responder.Game;
using Responder.Tests.Game;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Desktop;

/// <summary>The <c>report</c> line read against what the level shows: the marker, the clock, the buttons, the player.</summary>
[Collection("Engine")]
public sealed class StateReportTests
{
    /// <summary>
    /// Order counts as well as content: Report compares this list with the parsed names as a
    /// sequence, so adding, dropping or moving a field in the line fails the tests that call it.
    /// </summary>
    private static readonly string[] Fields =
        { "t", "scene", "level", "mode", "pos", "heading", "speed", "markers", "timeLeft", "fires", "contacts", "buttons", "goal", "route" };

    private static ChangePlatform Cp => ChangePlatform.instance;

    /// <summary>
    /// Goes through the same text a reader of the line would get, cutting off the prefix so that
    /// parsing starts at the brace. The JsonDocument is left undisposed because the returned
    /// element reads from it and would throw once it was disposed.
    /// </summary>
    private static JsonElement Report(GameFixture f)
    {
        var line = StateJson.Line(StateSnapshot.Take(f.Runtime));
        Assert.StartsWith("state {", line);
        var root = JsonDocument.Parse(line["state ".Length..]).RootElement;
        Assert.Equal(Fields, root.EnumerateObject().Select(p => p.Name));
        return root;
    }

    /// <summary>
    /// Needs an array of at least three numbers; indexing a JSON null throws, so use it only where
    /// a level is at play.
    /// </summary>
    private static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>Level 2 at play; the fire fighter walked up to the parked truck.</summary>
    private static GameFixture AtTheTruck()
    {
        // The caller owns the returned fixture and must dispose it. Level numbers start at 1 but
        // GameLevels is indexed from 0, so level 2 is GameLevels[1].
        var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        return f;
    }

    /// <summary>
    /// Each moment brings the level into one state and sets the body and mode the report should
    /// name; the checks after the switch then run for every moment, branching where the display
    /// differs.
    /// </summary>
    [Theory]
    [InlineData("foot")]
    [InlineData("truck")]
    [InlineData("hose")]
    [InlineData("panel")]
    public void The_report_agrees_with_what_the_level_shows(string moment)
    {
        using var f = AtTheTruck();
        GameObject body = Handler.Player[1];
        string mode = "foot";
        switch (moment)
        {
            case "truck":
                f.Press("FireFighterPlayerToCar");
                // The override stays on while the game runs, so the truck is still under throttle
                // when the report is taken and its speed is above 1.
                f.Runtime.Input.SetAxisOverride("Vertical", 1f);
                f.Run(1.5);
                body = Cp.PlayerFireFighterCar;
                mode = "truck";
                break;
            case "hose":
                // Boarding comes before the hose view, and the expected body is the truck here
                // too, since the position reported in hose mode is the truck's.
                f.Press("FireFighterPlayerToCar");
                f.Press("ActiveWaterHouseController");
                f.Step(2);
                body = Cp.PlayerFireFighterCar;
                mode = "hose";
                break;
            // Body and mode keep their starting values: opening the pause panel on foot must still
            // report the fire fighter and "foot".
            case "panel":
                f.Press("OnGamePausePannelShow");
                f.Run(1);
                break;
        }

        var r = Report(f);
        Assert.Equal("GamePlay", r.GetProperty("scene").GetString());
        Assert.Equal(2, r.GetProperty("level").GetInt32());
        Assert.Equal(mode, r.GetProperty("mode").GetString());
        Assert.True(Vector3.Distance(body.transform.position, Vec(r.GetProperty("pos"))) < 0.01f);
        // The expected angle comes from the snapshot's own helper, so this proves which body is
        // read, to one decimal, and not which way the angle grows; the steering test covers that.
        Assert.Equal(StateSnapshot.HeadingOf(body.transform.forward), r.GetProperty("heading").GetSingle(), 1);
        float speed = r.GetProperty("speed").GetSingle();
        if (moment == "truck") Assert.Equal(body.GetComponent<VehicleController>().Speed, speed, 2);
        if (moment == "truck") Assert.True(speed > 1f, $"driving at {speed} m/s");
        else Assert.Equal(0f, speed, 2);

        // The clock as its display reads it, MM:SS.
        var shown = LevelTimer.text.text.Split(':');
        // A display of 02:05 gives 2 * 60 + 5 = 125. The comparison is exact, so the report must
        // carry the whole seconds shown, without a fraction.
        Assert.Equal(int.Parse(shown[0]) * 60 + int.Parse(shown[1]), r.GetProperty("timeLeft").GetSingle());

        var markers = r.GetProperty("markers").EnumerateArray().ToList();
        var dir = Handler.GameLevels[1].Box!.GetComponent<EnemyDirection>();
        var marker = Assert.Single(markers);
        Assert.True(Vector3.Distance(dir.transform.position, Vec(marker.GetProperty("target"))) < 0.01f);
        // GetInt64 throws on a fraction, so the distance has to be a whole number: 42 must match
        // the text "42m".
        Assert.Equal(dir.Distance.text, marker.GetProperty("distance").GetInt64() + "m");
        var screen = marker.GetProperty("screen");
        // The hose view and the pause panel hide the markers' canvas.
        bool drawn = dir.WayPoint.gameObject.activeInHierarchy && dir.WayPoint.transform.parent.gameObject.GetComponent<Canvas>().enabled;
        // Confirms first that the scene really hides or shows the marker in this moment, so the
        // null check below cannot pass or fail on a wrong premise.
        Assert.Equal(moment is "foot" or "truck", drawn);
        if (!drawn) Assert.Equal(JsonValueKind.Null, screen.ValueKind);
        else
        {
            Assert.Equal(dir.MarkerScreenPoint.X, screen[0].GetSingle(), 0);
            Assert.Equal(dir.MarkerScreenPoint.Y, screen[1].GetSingle(), 0);
        }

        Assert.Equal(new[] { 1f, 1f }, r.GetProperty("fires").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(f.Runtime.UI.ClickableButtons(), r.GetProperty("buttons").EnumerateArray().Select(e => e.GetString()));
        if (moment == "panel") Assert.Contains("OnGameResume", f.Runtime.UI.ClickableButtons());
        Assert.Equal(JsonValueKind.Array, r.GetProperty("contacts").ValueKind);

        // The route leads to the truck until it is boarded, then to the fires; hose mode and panels hide its line.
        Assert.Equal(moment is "truck" or "hose" ? "fire" : "vehicle", r.GetProperty("goal").GetString());
        // Each route point is a pair of ground coordinates, x then z, so the Y of these vectors
        // holds the world's Z.
        var route = r.GetProperty("route").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToList();
        // A hidden route is an empty array, not null: EnumerateArray above would throw on null,
        // which is kept for being outside a level.
        if (moment is "hose" or "panel") Assert.Empty(route);
        else
        {
            Assert.InRange(route.Count, 1, 8);
            // Read without stepping the game after the report, so both describe the same moment
            // and the points can be matched index by index.
            var ahead = RouteGuide.instance!.Ahead;
            Assert.Equal(ahead.Count, route.Count);
            for (int i = 0; i < route.Count; i++) Assert.True(Vector2.Distance(new Vector2(ahead[i].X, ahead[i].Z), route[i]) < 0.002f);
            for (int i = 1; i < route.Count; i++) Assert.InRange(Vector2.Distance(route[i - 1], route[i]), 0.1f, 10.01f);
        }
    }

    [Fact]
    public void Outside_a_level_every_field_is_there_and_the_level_ones_are_null()
    {
        using var f = new GameFixture(new GameOptions { NoAds = true });
        f.Boot();
        f.RunUntilScene("MainMenu");
        f.Step(2);
        var r = Report(f);
        Assert.Equal("MainMenu", r.GetProperty("scene").GetString());
        Assert.Equal("none", r.GetProperty("mode").GetString());
        // GetProperty throws on a missing name, so a field must be present and null. The four left
        // out, t, scene, mode and buttons, have values in the menu too.
        foreach (var name in new[] { "level", "pos", "heading", "speed", "markers", "timeLeft", "fires", "contacts", "goal", "route" })
            Assert.Equal(JsonValueKind.Null, r.GetProperty(name).ValueKind);
        Assert.Equal(f.Runtime.UI.ClickableButtons(), r.GetProperty("buttons").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(f.Runtime.Clock.Now, r.GetProperty("t").GetDouble(), 3);
    }

    [Fact]
    public void A_fire_reads_1_until_water_reaches_it_then_falls_evenly_to_0_and_stays_listed_once_gone()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.RunUntil(() => Handler.GameLevels[1].Fires[0].activeInHierarchy, 12);
        var fire = Handler.GameLevels[1].Fires[0];
        // Takes a fresh snapshot on every call, so each reading reflects the game's current step.
        float First() => StateSnapshot.Take(f.Runtime).Fires![0];
        Assert.Equal(1f, First());

        // Calls the collision handler directly with an object tagged "Water", which starts the
        // extinguishing without boarding the truck or aiming the hose.
        fire.GetComponentInChildren<FireOff>().OnParticleCollision(new GameObject("Jet") { tag = "Water" });
        double hit = f.GameTime;
        var readings = new List<(double at, float left)>();
        // Ends on the log line or after 6 units of game time, whichever comes first; the assertion
        // after the loop tells the two apart. Reading before stepping puts the first sample at
        // time 0.
        while (!f.LogHas("stopping " + fire.name) && f.GameTime - hit < 6)
        {
            readings.Add((f.GameTime - hit, First()));
            f.Step();
        }
        Assert.True(f.LogHas("stopping " + fire.name));
        // The measured duration sets the slope of the expected line: if it were 5, the reading at
        // 1 would have to be 1 - 1 / 5 = 0.8, compared to one decimal.
        double burnOn = f.GameTime - hit;
        Assert.InRange(burnOn, 3.0, 5.05);
        // Even: each reading is where a straight line from 1 at the hit to 0 at the stop puts it.
        foreach (var (at, left) in readings) Assert.Equal(1 - at / burnOn, left, 1);
        // Pairs each reading with the next one. The check against the line rounds to one decimal
        // and could miss a small rise, which this catches; equal neighbours are allowed.
        Assert.True(readings.Zip(readings.Skip(1)).All(p => p.Second.left <= p.First.left));
        Assert.Equal(0f, First());

        Assert.True(f.RunUntil(() => !Live.Is(fire), 5));
        var after = StateSnapshot.Take(f.Runtime).Fires;
        // The dead fire keeps its place in the list, so the untouched second fire stays at index
        // 1.
        Assert.Equal(new[] { 0f, 1f }, after);
    }

    private sealed class NoScreenshots : IScriptHost
    {
        /// <summary>
        /// The ticket is completed before it is returned, so a script asking for a screenshot is
        /// not left waiting for one, and no image is written.
        /// </summary>
        public ScreenshotTicket RequestScreenshot(string path) { var t = new ScreenshotTicket { Path = path }; t.Complete(); return t; }
    }

    private static List<JsonElement> Play(GameFixture f, string text)
    {
        // Marks the log before the script starts, so state lines written earlier are not returned.
        var mark = f.LogMark();
        var runner = new ScriptRunner(ScriptParser.Parse(text, "drive.txt"), f.Runtime, new NoScreenshots());
        // The runner gets a turn before the first game step, then one after each step. The cap of
        // 10,000 steps turns a script that never ends into a failed assertion instead of a hang.
        runner.Update();
        for (int i = 0; i < 10_000 && runner.Status == ScriptStatus.Running; i++) { f.Step(); runner.Update(); }
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Failure);
        return f.LogSince(mark).Where(l => l.Text.StartsWith("state ")).Select(l => JsonDocument.Parse(l.Text[6..]).RootElement).ToList();
    }

    [Fact]
    public void Press_and_set_axis_hold_steering_and_throttle_together_and_the_heading_grows_the_way_D_turns()
    {
        using var f = AtTheTruck();
        f.Press("FireFighterPlayerToCar");
        var reports = Play(f, """
            report
            press D
            set-axis Vertical 1
            wait 1.5
            report
            release D
            set-axis Vertical 0
            wait 0.1
            report
            """);
        // Relies on the script holding exactly these three report commands in this order; adding
        // one between them would shift the indexes.
        var (before, turning, after) = (reports[0], reports[1], reports[2]);
        Assert.Equal("truck", before.GetProperty("mode").GetString());
        // Measured from before to turning, so the sign matters too: a turn the other way would be
        // negative and fail the check below.
        float turned = MathX.DeltaAngle(before.GetProperty("heading").GetSingle(), turning.GetProperty("heading").GetSingle());
        // Steering alone would not move the truck, throttle alone would not turn it.
        Assert.True(turned > 10f, $"turned {turned}° with D held");
        Assert.True(turning.GetProperty("speed").GetSingle() > 1f);
        Assert.True(Vector3.Distance(Vec(before.GetProperty("pos")), Vec(turning.GetProperty("pos"))) > 1f);
        // Let go: neither the key nor the axis holds any more.
        Assert.Equal(0f, f.Runtime.Input.GetAxis("Horizontal"));
        Assert.Equal(0f, f.Runtime.Input.GetAxis("Vertical"));
        Assert.True(after.GetProperty("t").GetDouble() > turning.GetProperty("t").GetDouble());
    }
}
