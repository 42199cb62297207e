using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Game.Scenes.GamePlay;

public static partial class GamePlayMechanics
{
    // ---- the crashes of levels 2 to 4 -------------------------------------------------------------

    private static void Accidents(Scene s)
    {
        var host = new GameObject("MakeAccident", s.Root);
        var acc = host.AddComponent<MakeAccident>();
        var levels = s.Handler.GameLevels;

        // Level 2: a car runs into the crossroads; its wreck burns (two fires, switched on as one).
        {
            var site = TownLayout.CrashWest;
            var props = Props(levels, 2, site, out var fires);
            acc.Level2car = Mover(props, "Level2car", 0, CarColours[0], site.ApproachA, site.Impact, 6.7f);
            acc.Level2DummyCars = Wreck(props, "Level2DummyCars", 0);
            acc.Level2DummyCars2 = Wreck(props, "Level2DummyCars2", 0);
            // This wreck has the same shape as the first one; 85% of the height and 95% of the
            // length set it apart.
            acc.Level2DummyCars2.transform.localScale = new Vector3(1f, 0.85f, 0.95f);
            acc.Explosion2 = Explosion(props, "Explosion2");
            // The group takes fires.Length entries from index 0, which is the whole array. Its
            // spot is the impact point with the height set to 2.
            acc.Level2Fire = FireGroup(props, "Level2Fire", new Vector3(site.Impact.X, 2f, site.Impact.Z), fires, 0, fires.Length);
        }
        // Level 3: a car and a box truck meet; two fire points, the second one spreading to a third fire.
        {
            var site = TownLayout.CrashEast;
            var props = Props(levels, 3, site, out var fires);
            // The two end points are offset from the impact, the car by (2, 0.8) and the truck by
            // (-0.8, -3.6) in x and z, so the bodies do not end on the same spot. Both get the
            // same 5 seconds.
            acc.Level3car = Mover(props, "Level3car", 0, CarColours[1], site.ApproachA, site.Impact + new Vector3(2f, 0f, 0.8f), 5f);
            acc.Level3Truck = Mover(props, "Level3Truck", 2, CarColours[2], site.ApproachB, site.Impact + new Vector3(-0.8f, 0f, -3.6f), 5f);
            acc.Level3DummyCars = Wreck(props, "Level3DummyCars", 0);
            acc.Level3DummyTruck = Wreck(props, "Level3DummyTruck", 2);
            acc.Explosion3 = Explosion(props, "Explosion3");
            acc.Explosion3D2nd = Explosion(props, "Explosion3D2nd");
            // With no fires the fields of both fire points stay unset; with a single fire only the
            // first pair is filled.
            if (fires.Length > 0)
            {
                acc.Level3Fire1 = FireGroup(props, "Level3Fire1", fires[0].transform.position, fires, 0, 1);
                acc.Level3Fire1Pos = Point(props, "Level3Fire1Pos", fires[0].transform.position);
            }
            if (fires.Length > 1)
            {
                // Takes all that remain after the first: with three fires the count is 2, which
                // covers indices 1 and 2.
                acc.Level3Fire2 = FireGroup(props, "Level3Fire2", fires[1].transform.position, fires, 1, fires.Length - 1);
                acc.Level3Fire2Pos = Point(props, "Level3Fire2Pos", acc.Level3Fire2.transform.position);
            }
        }
        // Level 4: two cars and a van pile up; three fires.
        {
            var site = TownLayout.CrashNorth;
            var props = Props(levels, 4, site, out var fires);
            acc.Level4car1 = Mover(props, "Level4car1", 0, CarColours[3], site.ApproachA, site.Impact + new Vector3(2.2f, 0f, 1f), 5f);
            acc.Level4car2 = Mover(props, "Level4car2", 0, CarColours[4], site.ApproachB, site.Impact + new Vector3(0.4f, 0f, -2.6f), 5f);
            acc.Level4Van = Mover(props, "Level4Van", 1, CarColours[2], site.ApproachC, site.Impact + new Vector3(-2.8f, 0f, -0.6f), 5f);
            acc.Level4car1Dummy = Wreck(props, "Level4car1Dummy", 0);
            acc.Level4car2Dummy = Wreck(props, "Level4car2Dummy", 0);
            acc.Level4VanDummy = Wreck(props, "Level4VanDummy", 1);
            acc.Explosion4 = Explosion(props, "Explosion4");
            // Slots without a matching fire stay null, and the assignments after the loop pass
            // that null on.
            var groups = new GameObject[3];
            var points = new Transform[3];
            for (int i = 0; i < 3 && i < fires.Length; i++)
            {
                var at = fires[i].transform.position;
                // The first two groups hold one fire each and the third takes the remainder: 3
                // fires give 3 - 2 = 1, while 5 would give 3, indices 2 to 4.
                groups[i] = FireGroup(props, "Level4Fire" + (i + 1), at, fires, i, i == 2 ? fires.Length - 2 : 1);
                points[i] = Point(props, "Level4Fire" + (i + 1) + "Pos", at);
            }
            acc.Level4Fire1 = groups[0]; acc.Level4Fire2 = groups[1]; acc.Level4Fire3 = groups[2];
            acc.Level4Fire1Pos = points[0]; acc.Level4Fire2Pos = points[1]; acc.Level4Fire3Pos = points[2];
        }
    }

    /// <summary>A crash level's props: the stand-in wrecks give way to the scripted crash; a safe-place volume marks the area.</summary>
    private static Transform Props(Levels[] levels, int level, CrashSite site, out GameObject[] fires)
    {
        // Levels count from 1 and the array from 0, so level 2 reads levels[1]. The array must
        // reach at least that far.
        var rec = levels[level - 1];
        var props = rec.LevelsProps.transform;
        foreach (var child in props.Children)
            if (child.name == "CrashedCar") child.gameObject.SetActive(false);
        fires = rec.Fires;
        var safe = new GameObject("SafePlacePoints", props);
        safe.transform.position = site.Impact;
        var box = safe.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Raising the centre by half the height of 3 puts the bottom of the box level with the
        // impact point; it reaches 13 to each side in x and z.
        box.center = new Vector3(0f, 1.5f, 0f);
        box.size = new Vector3(26f, 3f, 26f);
        safe.AddComponent<SafePlacePoints>();
        return props;
    }

    /// <summary>
    /// Start pose, target and travel time are all in place before the vehicle is switched off, so
    /// activating it later is enough to bring it into play with its data set.
    /// </summary>
    private static GameObject Mover(Transform parent, string name, int kind, Color paint, TownSpot from, Vector3 to, float seconds)
    {
        var go = CivilianVehicle(parent, name, kind, paint, wreck: false);
        from.Apply(go.transform);
        var d = go.AddComponent<CrashDriver>();
        d.impact = to;
        d.arriveAfter = seconds;
        go.SetActive(false);
        return go;
    }

    private static GameObject Wreck(Transform parent, string name, int kind)
    {
        var go = CivilianVehicle(parent, name, kind, Color.white, wreck: true);
        // The yaw comes from the length of the name, so it is the same on each run:
        // "Level2DummyCars" has 15 characters, 15 * 37 = 555, and 555 % 360 gives 195 degrees.
        // Names of equal length get equal yaws.
        go.transform.rotation = MathX.Euler(0f, name.Length * 37f % 360f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The position is in world space, whatever the parent's own offset.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>
    /// An object the crash switches on and moves as one: it holds <paramref name="count"/> of the
    /// level's fires from <paramref name="first"/> on, each keeping its offset from the group's spot.
    /// </summary>
    private static GameObject FireGroup(Transform parent, string name, Vector3 at, GameObject[] fires, int first, int count)
    {
        var group = new GameObject(name, parent);
        // The group has to stand at its spot before the fires join it. SetParent with true keeps
        // their world places, so moving the group afterwards would drag them along.
        group.transform.position = at;
        // The second bound cuts off a count that runs past the array, and null entries are
        // skipped, so a group can hold fewer fires than asked for.
        for (int i = first; i < first + count && i < fires.Length; i++)
            if (fires[i] != null) fires[i].transform.SetParent(group.transform, true);
        group.SetActive(false);
        return group;
    }
}
