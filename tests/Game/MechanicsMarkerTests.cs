/*
 * Checks the on-screen markers that point the player at a level's goals, and the level 5 rescue
 * that follows once the goal is reached. Each test boots its own level through MechanicsFixture,
 * skips the opening, moves objects with Put and then steps the engine before reading results,
 * because a marker only updates on a step. The helpers build the evidence: SeenAt turns a wanted
 * screen point into a world point, while Footprint, Controls and Overlap turn live interface
 * objects into rectangles that can be compared. The tests read shared static state such as Handler
 * and Ui, which is valid only while the level is running.
 */
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// the tests reach the running game through statics, so two levels open at once would read each
/// other's objects.
/// </summary>
[Collection("Engine")]
public sealed class MechanicsMarkerTests
{
    /// <summary>
    /// Rounds to the nearest metre, with a half going up: 12.4 gives 12, and 12.5 gives 13, where
    /// round-half-to-even would give 12. Short distances may read 0m, and long ones stay in metres,
    /// so 2500.2 reads 2500m and does not switch to kilometres.
    /// </summary>
    [Theory]
    [InlineData(12.4f, "12m")]
    [InlineData(12.6f, "13m")]
    [InlineData(12.5f, "13m")]
    [InlineData(0.2f, "0m")]
    [InlineData(140.49f, "140m")]
    [InlineData(1999.4f, "1999m")]
    [InlineData(2500.2f, "2500m")]
    public void The_distance_reads_in_whole_metres(float metres, string text) =>
        Assert.Equal(text, EnemyDirection.DistanceText(metres));

    /// <summary>
    /// Levels are counted from 1 but the array from 0, so level 3 reads entry 2. The null-forgiving
    /// marks mean that a level without a Box or its component fails here or at first use.
    /// </summary>
    private static EnemyDirection Marker(int level) => Handler.GameLevels[level - 1].Box!.GetComponent<EnemyDirection>()!;

    /// <summary>
    /// Walks one target through four places in an order that matters: beside the view, in view,
    /// behind the camera, then close to the player. The close visit comes last because it hides the
    /// marker permanently, and nothing about a visible marker could be checked after it.
    /// </summary>
    [Fact]
    public void The_marker_stays_on_screen_hides_behind_the_camera_and_goes_for_good_within_5_m()
    {
        using var f = MechanicsFixture.StartLevel(3);
        f.SkipOpening();
        var dir = Marker(3);
        Assert.True(dir.enabled);
        Assert.NotNull(dir.WayPoint);
        Assert.Equal("Waypoints", dir.WayPoint.transform.parent!.name);
        var cam = GameObject.FindWithTag("MainCamera")!.transform;
        var target = dir.transform;
        // Half the disc's width. A marker held at the right edge has its centre this far inside
        // the screen, so the whole disc stays visible.
        float hw = dir.WayPoint.rectTransform!.sizeDelta.X * 0.5f;

        // With 30 m of depth and 400 m sideways the target is far outside the view, so the marker
        // must be clamped to the right edge and not hidden.
        f.Put(target.gameObject, cam.position + cam.forward * 30f + cam.right * 400f);
        f.Step();
        Assert.True(dir.WayPoint.gameObject.activeSelf);
        Assert.Equal(UISystem.ReferenceWidth - hw, dir.MarkerScreenPoint.X, 2);

        f.Put(target.gameObject, cam.position + cam.forward * 30f);
        f.Step();
        // The marker aims 1 m above the target's origin, so the expected point is projected from
        // there. Projecting the bare position would give a different height on screen.
        var s = cam.gameObject.GetComponent<Camera>()!.WorldToScreenPoint(target.position + new Vector3(0f, 1f, 0f));
        Assert.Equal(s.X, dir.MarkerScreenPoint.X, 1);
        Assert.Equal(s.Y, dir.MarkerScreenPoint.Y, 1);

        // A point behind the camera has no meaningful place on screen, so here the marker is
        // switched off, whereas a target off to the side is held at the edge.
        f.Put(target.gameObject, cam.position - cam.forward * 30f);
        f.Step();
        Assert.False(dir.WayPoint.gameObject.activeSelf);

        var player = GameObject.FindWithTag("Player")!.transform;
        // 4.9 m is just inside the 5 m limit. Reaching it sets IsIndicatorOffTheScreen as well as
        // hiding the marker.
        f.Put(target.gameObject, player.position + new Vector3(4.9f, 0f, 0f));
        f.Step();
        Assert.True(dir.IsIndicatorOffTheScreen);
        Assert.False(dir.WayPoint.gameObject.activeSelf);
        // The target is back in plain view and the marker still stays hidden, which shows that the
        // close visit latches. The distance text goes on being updated all the same.
        f.Put(target.gameObject, cam.position + cam.forward * 40f);
        f.Run(1);
        Assert.False(dir.WayPoint.gameObject.activeSelf);
        Assert.Equal(EnemyDirection.DistanceText(Vector3.Distance(target.position, player.position)), dir.Distance.text);
    }

    /// <summary>
    /// Follows the canvas that holds the markers, not one marker: it is on while walking and
    /// driving, off while the hose is in use or the game is paused, and on again after each. The
    /// order of presses is needed, since each button belongs to the state the previous press led
    /// to.
    /// </summary>
    [Fact]
    public void The_markers_show_only_with_the_play_hud_and_not_in_hose_mode()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        var layer = GameObject.Find("Waypoints")!.GetComponent<Canvas>();
        Assert.True(layer!.enabled);
        // Standing 3 m from the parked truck puts the fire fighter in its get-in volume, which is
        // what makes the button on the next line available.
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("FireFighterPlayerToCar");
        f.Step();
        Assert.True(layer.enabled);
        f.Press("ActiveWaterHouseController");
        f.Step();
        Assert.False(layer.enabled);
        f.Press("Deactivate1stHose");
        f.Step();
        Assert.True(layer.enabled);
        f.Press("OnGamePausePannelShow");
        f.Run(1);
        Assert.False(layer.enabled);
        f.Press("OnGameResume");
        f.Run(2);
        Assert.True(layer.enabled);
        Assert.NotNull(Marker(2).WayPoint); // the marker itself lives on under its parent
    }

    /// <summary>A world point that the camera shows at screen point (sx, sy), top-left origin, 30 m ahead; sx beyond 1280 is off to the right.</summary>
    private static Vector3 SeenAt(Camera cam, float sx, float sy)
    {
        // Runs a perspective projection backwards. Half the vertical field of view gives the
        // half-height of the view at 30 m, and the aspect ratio widens it for the horizontal. On a
        // screen 1280 wide, sx 640 maps to 0 (the middle), 1280 to 1 (the right edge) and 1600 to
        // 1.5, half a half-width beyond it. The vertical sign is flipped because screen y grows
        // downwards. The result holds only for the camera's pose at the time of the call.
        var t = cam.transform;
        const float depth = 30f;
        float up = MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * depth;
        float ndcX = sx / UISystem.ReferenceWidth * 2f - 1f, ndcY = 1f - sy / UISystem.ReferenceHeight * 2f;
        return t.position + t.forward * depth + t.up * (ndcY * up) + t.right * (ndcX * up * cam.aspect) - Vector3.UnitY; // the marker aims 1 m up
    }

    /// <summary>What a marker covers: its disc and its pointer.</summary>
    private static UIRect Footprint(EnemyDirection m)
    {
        // The pointer is a child that can stick out of the disc, so the smallest rectangle around
        // both is used. Testing the disc alone would miss a pointer lying over a button.
        var r = m.WayPoint.rectTransform!.GetScreenRect();
        var pin = m.WayPoint.transform.Find("Arrow")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        float x0 = MathF.Min(r.x, pin.x), y0 = MathF.Min(r.y, pin.y);
        return new UIRect(x0, y0, MathF.Max(r.xMax, pin.xMax) - x0, MathF.Max(r.yMax, pin.yMax) - y0);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x 10 and one starting at x 10 are apart.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>The rects of every control a player can touch now: clickable buttons, the pedals and the stick.</summary>
    private static List<(string name, UIRect rect)> Controls(GameFixture f)
    {
        // The three kinds of control are gathered separately. Pedals must be interactable and
        // under an enabled canvas. The stick only needs the enabled canvas. The property pattern
        // also drops a control that has no parent canvas.
        var ui = f.Runtime.UI;
        var list = ui.ClickableButtons().Select(n => (n, ui.FindClickableButton(n)!.ScreenRect)).ToList();
        foreach (var h in Component.FindObjectsOfType<HoldButton>())
            if (h.IsInteractable() && h.GetComponentInParent<Canvas>() is { enabled: true }) list.Add((h.name, h.ScreenRect));
        foreach (var j in Component.FindObjectsOfType<Joystick>())
            if (j.GetComponentInParent<Canvas>() is { enabled: true }) list.Add((j.name, j.rectTransform!.GetScreenRect()));
        return list;
    }

    /// <summary>
    /// Each row gives the screen points aimed at for the two markers, then where the first must end
    /// up. In the first row x 1600 is pulled in to 1248 at the right edge, and y 590 slides up to
    /// 472 to clear the pedal. In the third row only x changes, as y 330 is already free.
    /// </summary>
    [Theory]
    // driving: level with GAS both would sit on the pedal, one over the other; the first goes just above it
    [InlineData(true, 1600f, 590f, 1600f, 600f, 1248f, 472f)]
    // driving: the top right, over pause; the first goes just under it
    [InlineData(true, 1600f, 56f, 1600f, 60f, 1248f, 145f)]
    // driving: mid-height, clear of every control: the first stays, the second makes room
    [InlineData(true, 1600f, 330f, 1600f, 335f, 1248f, 330f)]
    // on foot: below the screen over the stick (the pointer reaches into it); the first goes left of it
    [InlineData(false, 160f, 800f, 180f, 800f, 37f, 688f)]
    public void Markers_held_at_the_edge_keep_off_the_controls_and_apart(bool driving, float x1, float y1, float x2, float y2, float firstX, float firstY)
    {
        // Level 9 is used because it has two markers that can be made to compete for the same
        // place.
        using var f = MechanicsFixture.StartLevel(9);
        f.SkipOpening();
        if (driving)
        {
            f.Put(Handler.Player[2], Handler.PlayerDummyCar[2].transform.position + new Vector3(3f, 0f, 0f));
            f.Press("HospitalPlayerToCar");
            f.Run(1);
        }
        // The camera is looked up after the change to driving, so that SeenAt works from the view
        // in use when the markers are placed.
        var cam = GameObject.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var a = Marker(9);
        var b = Handler.Boxlevel9Marker.GetComponent<EnemyDirection>()!;
        f.Put(a.gameObject, SeenAt(cam, x1, y1));
        f.Put(b.gameObject, SeenAt(cam, x2, y2));
        f.Step(2);

        var controls = Controls(f);
        // Guards the loop below: if the expected pedal or stick were missing from the list, the
        // overlap checks would pass without testing it.
        Assert.Contains(controls, c => c.name == (driving ? "Accelerator" : "Joystick"));
        foreach (var m in new[] { a, b })
        {
            Assert.True(m.WayPoint.gameObject.activeSelf);
            foreach (var (name, rect) in controls)
                Assert.False(Overlap(Footprint(m), rect), $"a marker at {m.MarkerScreenPoint} covers {name} {rect}");
        }
        var fa = Footprint(a);
        var fb = Footprint(b);
        // The first footprint is grown by the gap on each side, less 0.1 px for rounding. If this
        // larger rectangle misses the second footprint, the two are at least about one gap apart.
        var apart = new UIRect(fa.x - MarkerLayer.Gap + 0.1f, fa.y - MarkerLayer.Gap + 0.1f, fa.width + 2 * MarkerLayer.Gap - 0.2f, fa.height + 2 * MarkerLayer.Gap - 0.2f);
        Assert.False(Overlap(apart, fb), $"the markers touch: {fa} {fb}");
        // the first takes the nearest clear place to its own point along its edge (the pointer rises 15 px above the disc)
        Assert.Equal(firstX, a.MarkerScreenPoint.X, 0.5);
        Assert.Equal(firstY, a.MarkerScreenPoint.Y, 0.5);
        // Sharing an x means both are on the same vertical edge, sharing a y the same horizontal
        // one. The second marker may slide along the edge to make room but not leave it.
        Assert.True(b.MarkerScreenPoint.X == a.MarkerScreenPoint.X || b.MarkerScreenPoint.Y == a.MarkerScreenPoint.Y, "the second left the edge");
    }

    /// <summary>
    /// Ties the live controls to ScreenLayout.PlayControls, on foot and then driving. A control
    /// that is moved or added outside those regions fails here.
    /// </summary>
    [Fact]
    public void The_play_controls_sit_inside_the_regions_the_layout_names()
    {
        using var f = MechanicsFixture.StartLevel(2);
        f.SkipOpening();
        // A control must fit wholly inside a single region, with 1 px of tolerance on each side.
        // One that straddles two neighbouring regions fails.
        void Check(string when)
        {
            foreach (var (name, rect) in Controls(f))
                Assert.True(ScreenLayout.PlayControls.Any(r => rect.x >= r.x - 1 && rect.y >= r.y - 1 && rect.xMax <= r.xMax + 1 && rect.yMax <= r.yMax + 1),
                    $"{when}: {name} {rect} lies outside every region of the layout");
        }
        f.Put(Handler.Player[1], Handler.PlayerDummyCar[0].transform.position + new Vector3(3f, 0f, 0f));
        // Confirms that the get-in button is showing, so that the check on foot really includes
        // it.
        Assert.NotNull(f.Runtime.UI.FindClickableButton("FireFighterPlayerToCar"));
        Check("on foot at the truck");
        f.Press("FireFighterPlayerToCar");
        f.Run(1);
        Check("driving");
    }

    /// <summary>
    /// The two markers hang in different places, one on the level's own Box and the other on a
    /// separate Handler field, so both must be checked for a created WayPoint.
    /// </summary>
    [Fact]
    public void Level9_shows_two_markers()
    {
        using var f = MechanicsFixture.StartLevel(9);
        f.SkipOpening();
        f.Step(2);
        Assert.NotNull(Marker(9).WayPoint);
        Assert.NotNull(Handler.Boxlevel9Marker.GetComponent<EnemyDirection>()!.WayPoint);
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// Timeline from the entry: the person stands at once, runs by about 2.1 s, the cut-scene
    /// camera goes off at about 6.6 s and the panel opens at about 7 s.
    /// </summary>
    [Fact]
    public void Level5_the_rescued_person_stands_runs_the_loop_and_the_level_completes_7_s_later_even_through_a_pause()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var person = EnemyScript.Instance;
        var reach = Component.FindObjectOfType<GoToNextLevel>();
        Assert.Equal(EnemyStates.Idle, person.currentState);
        f.Put(Handler.Player[1], reach!.transform.position);
        // Taken from the unscaled clock, since the game clock would lose the 2.1 s spent at time
        // scale 0 and the ranges below would not hold. It is read after the two steps inside Put,
        // which the ranges allow for.
        double entered = f.Runtime.Time.unscaledTime;
        Assert.False(reach.wood!.activeSelf);
        Assert.Equal(EnemyStates.Standing, person.currentState);
        Assert.True(Handler.CutCams[11].activeSelf);
        f.Runtime.Time.timeScale = 0f; // the waits are real time: a pause does not hold them
        f.Run(2.1);
        Assert.Equal(EnemyStates.Run, person.currentState);
        f.Runtime.Time.timeScale = 1f;
        f.RunUntil(() => !Handler.CutCams[11].activeSelf, 6);
        Assert.InRange(f.Runtime.Time.unscaledTime - entered, 6.55, 6.7);
        Assert.True(f.RunUntil(() => Ui.LevelCompletePannel.activeSelf, 2));
        Assert.InRange(f.Runtime.Time.unscaledTime - entered, 6.95, 7.1);
        Assert.True(f.LogHas("Level completed"));
    }

    /// <summary>
    /// Enters, waits 3 s, leaves and enters again. The second entry must replace the sequence
    /// already running, not add one beside it.
    /// </summary>
    [Fact]
    public void Walking_into_the_rescue_again_restarts_it_and_the_level_pays_once()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var reach = Component.FindObjectOfType<GoToNextLevel>();
        var fighter = Handler.Player[1];
        int coins = f.Record.TotalScores;
        f.Put(fighter, reach!.transform.position);
        f.Run(3);
        f.Put(fighter, reach.transform.position + new Vector3(0f, 0f, -6f));
        f.Put(fighter, reach.transform.position);
        double again = f.Runtime.Time.unscaledTime;
        // The cut-scene and the run start over from the second entry: no camera cut at 6.6 s of the first.
        f.Run(5);
        // Five seconds after the second entry is about eight after the first. A first sequence
        // still alive would already have turned this camera off and opened the panel.
        Assert.True(Handler.CutCams[11].activeSelf);
        Assert.False(Ui.LevelCompletePannel.activeSelf);
        Assert.True(f.RunUntil(() => Ui.LevelCompletePannel.activeSelf, 3));
        Assert.InRange(f.Runtime.Time.unscaledTime - again, 6.95, 7.1);
        // The long wait gives a leftover sequence time to complete the level a second time, which
        // would show as a second log line or a second 250 coins.
        f.Run(10);
        Assert.Equal(1, f.LogCount("Level completed"));
        Assert.Equal(coins + 250, f.Record.TotalScores);
    }

    /// <summary>
    /// Sets the running state and the last index by hand, then places the person 0.5 m from that
    /// waypoint, so one step is enough to count it as reached and wrap the index to 0.
    /// </summary>
    [Fact]
    public void The_rescued_person_turns_back_to_the_first_waypoint_after_the_last()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var person = EnemyScript.Instance;
        person.currentState = EnemyStates.Run;
        int last = person.waypoints.Count - 1;
        person.currentWaypoint = last;
        f.Put(person.gameObject, person.waypoints[last].transform.position + new Vector3(0.5f, 0f, 0f));
        f.Step();
        Assert.Equal(0, person.currentWaypoint);
        Assert.True(f.LogHas("current WayPoint up"));
        f.Run(2);
        // Either the agent is still on its way or it has already arrived. Both are accepted,
        // because the distance back depends on the level's layout.
        Assert.True(person.agent.hasPath || Vector3.Distance(person.transform.position, person.waypoints[0].transform.position) < 1f);
        Assert.Contains("run", person.anim.TriggerLog);
    }
}

/// <summary>
/// Covers a marker that starts disabled and is switched on by progress in the level, where the
/// class above deals with markers that work from the start.
/// </summary>
[Collection("Engine")]
public sealed class MechanicsLaterMarkerTests
{
    [Fact]
    public void Level8_points_at_the_hospital_once_the_patient_is_aboard()
    {
        using var f = MechanicsFixture.StartLevel(8);
        f.SkipOpening();
        var hospital = GameObject.Find("HospitalMarker1")!.GetComponent<EnemyDirection>();
        Assert.False(hospital!.enabled);
        var point = Handler.GameLevels[7].LevelsProps.GetComponentInChildren<CickupPatient>();
        // The paramedic enters the pick-up volume on foot, and 4 s covers the loading. That
        // sequence sets finishingCheck and enables the hospital marker, which was off before.
        f.Put(Handler.Player[2], point!.transform.position);
        f.Run(4);
        Assert.True(Handler.finishingCheck);
        Assert.True(hospital.enabled);
        Assert.NotNull(hospital.WayPoint);
    }
}
