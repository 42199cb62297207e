/*
 * Sets up the patient pick-ups, the hospital's finish line, the level 5 rescue, doors and
 * shutters, target markers and some moving scenery. Each step reads the shared Scene, creates
 * objects under the scene root or a level's props, and fills in the fields of the components that
 * act during play. Markers depends on earlier steps: it looks up the finish line by name, copies
 * the hose cameras out of ChangePlatform and reads the pick-up points, so FinishLine, Hoses and
 * Patients have to run before it. CollectMarkers ends that step, because its list holds just the
 * markers made by then.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

public static partial class GamePlayMechanics
{
    private static readonly Material FinishPaint = new("FinishLine", Color.Hex("#ffd23a"), 0.35f);
    private static readonly Material DoorGlass = new("EntranceDoor", Color.Hex("#8fc3e8"));
    private static readonly Material DoorWood = new("RescueDoor", Color.Hex("#7a4a2a"));
    private static readonly Material Planks = new("Planks", Color.Hex("#8a6a44"));

    // ---- patients -------------------------------------------------------------------------------------

    private static void Patients(Scene s)
    {
        var h = s.Handler;
        // The second bound ends the loop early when there are fewer than ten levels. Level 6 is
        // entry 5 of the array.
        for (int level = 6; level <= 10 && level <= h.GameLevels.Length; level++)
        {
            var props = h.GameLevels[level - 1].LevelsProps.transform;
            // The patients are gathered before any work starts, because the next loop adds
            // children to the same props and changes the very name that is searched for.
            var patients = new List<GameObject>();
            foreach (var child in props.Children) if (child.name == "Patient") patients.Add(child.gameObject);
            for (int i = 0; i < patients.Count; i++)
            {
                var patient = patients[i];
                patient.name = "Patient" + (i + 1);
                // The pick-up point is a sibling of the patient and not its child, so moving the
                // patient does not move the trigger.
                var point = new GameObject("CickupPatient" + (i + 1), props);
                point.transform.position = patient.transform.position;
                var sphere = point.AddComponent<SphereCollider>();
                sphere.isTrigger = true;
                sphere.center = new Vector3(0f, 0.9f, 0f);
                // With the centre raised by 0.9, the sphere reaches about 1.67 outwards at the
                // height of the patient's own position, not the full 1.9.
                sphere.radius = 1.9f;
                var pick = point.AddComponent<CickupPatient>();
                // Both parked vehicles must carry a VehicleRig, the first with at least two rear
                // doors and the second with at least one.
                var rear0 = s.Parked[2].GetComponent<VehicleRig>()!.rearDoors;
                var rear1 = s.Parked[3].GetComponent<VehicleRig>()!.rearDoors;
                var yaw0 = s.Parked[2].GetComponent<VehicleRig>()!.rearDoorOpenYaw;
                var yaw1 = s.Parked[3].GetComponent<VehicleRig>()!.rearDoorOpenYaw;
                // This list and the two after it run in parallel: entry i of each belongs to the
                // same door. Entries 0 and 1 are the first van's two leaves and entry 2 is the
                // second van's door; a zero rotation is closed for all three.
                pick.Door = new List<GameObject> { rear0[0].gameObject, rear0[1].gameObject, rear1[0].gameObject };
                pick.DoorOpenPositions = new List<Vector3> { new(0f, yaw0[0], 0f), new(0f, yaw0[1], 0f), new(0f, yaw1[0], 0f) };
                pick.DoorClosePositions = new List<Vector3> { Vector3.Zero, Vector3.Zero, Vector3.Zero };
                pick.HospitalVan = s.Drivable[2];
                pick.HospitalVan2 = s.Drivable[3];
                pick.patientPos = s.Rigs[2].patientPoint;
                pick.patientPos2 = s.Rigs[3].patientPoint;
                pick.patient = patient;
                pick.PlayerCanves = h.PlayerControlUi;
                pick.letsFade = s.Fade;
                bool onFoot = level == 10 && i == 1; // level 10's last call is answered on foot
                // Player 1 is the figure that FinishLine hands over as FirePlayer; the other
                // pick-ups use player 2.
                pick.Player = onFoot ? s.Players[1] : s.Players[2];
                if (onFoot)
                {
                    // Both position fields share this one point, 2.5 from the patient along
                    // negative z, where the other calls use the rear entry of each van.
                    var stand = Point(props, "StandBy" + (i + 1), patient.transform.position + new Vector3(0f, 0f, -2.5f));
                    pick.PlayerPos = stand; pick.PlayerPos2 = stand;
                }
                else
                {
                    pick.PlayerPos = s.Rigs[2].rearEntry;
                    pick.PlayerPos2 = s.Rigs[3].rearEntry;
                }
            }
        }
    }

    // ---- the hospital's finish line ---------------------------------------------------------------------

    private static void FinishLine(Scene s)
    {
        var h = s.Handler;
        var go = new GameObject("finishingBoundray", s.Root);
        go.transform.position = TownLayout.HospitalFinishCenter;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = TownLayout.HospitalFinishSize;
        var fin = go.AddComponent<finishingBoundray>();
        fin.letsFade = s.Fade;
        fin.HospitalVan = s.Drivable[2];
        fin.HospitalVan2 = s.Drivable[3];
        // A FadeIn already on the car controls is reused, so the panel does not end up with two of
        // them.
        var carFade = h.CarControlUi.GetComponent<FadeIn>() ?? h.CarControlUi.AddComponent<FadeIn>();
        carFade.letsFade = s.Fade;
        carFade.enabled = false;
        fin.PlayerCanves = h.CarControlUi;
        fin.PersonCanves = h.PlayerControlUi;
        fin.FirePlayer = s.Players[1];
        fin.CarCam = s.CarCam;
        fin.PlayerCam = h.PlayerCam;
        var back = TownLayout.HospitalReturnPoint;
        fin.HospitalVanPos = Point(s.Root, "HospitalVanPos", back.Position);
        fin.HospitalVanPos.rotation = back.Rotation;
        // The second van returns to the same spot and heading as the first, but 1 higher.
        fin.HospitalVan2Pos = Point(s.Root, "HospitalVan2Pos", back.Position + new Vector3(0f, 1f, 0f));
        fin.HospitalVan2Pos.rotation = back.Rotation;
        // ChangePlatform must already sit on the UI object with its exit buttons assigned, since
        // their present values are copied here.
        var cp = s.Ui.gameObject.GetComponent<ChangePlatform>()!;
        fin.ExitFireCarButton = cp.ExitFireCarButton;
        fin.ExitHospitalVanButton = cp.ExitHospitalCarButton;

        // The painted drop-off box shows in the levels that end here.
        var paint = new GameObject("FinishMarkings", go.transform);
        var size = TownLayout.HospitalFinishSize;
        // The paint hangs below an object placed at the finish centre, so subtracting that
        // centre's Y cancels it out. The strips end up centred 0.02 above the paving; being 0.02
        // thick, they clear it by 0.01 and the surfaces do not coincide.
        float y = TownLayout.PavedTop + 0.02f - TownLayout.HospitalFinishCenter.Y;
        Part(paint.transform, "EdgeFront", new Vector3(0f, y, -size.Z * 0.5f), MeshFactory.Box(size.X, 0.02f, 0.5f), FinishPaint);
        Part(paint.transform, "EdgeBack", new Vector3(0f, y, size.Z * 0.5f), MeshFactory.Box(size.X, 0.02f, 0.5f), FinishPaint);
        Part(paint.transform, "EdgeLeft", new Vector3(-size.X * 0.5f, y, 0f), MeshFactory.Box(0.5f, 0.02f, size.Z), FinishPaint);
        Part(paint.transform, "EdgeRight", new Vector3(size.X * 0.5f, y, 0f), MeshFactory.Box(0.5f, 0.02f, size.Z), FinishPaint);
        // Five squares at x = -4.4, -2.2, 0, 2.2 and 4.4. Turned by 45 degrees each is about 1.56
        // wide, which leaves gaps of about 0.64.
        for (int i = -2; i <= 2; i++)
            Part(paint.transform, "Chevron", new Vector3(i * 2.2f, y, 0f), MeshFactory.Box(1.1f, 0.02f, 1.1f), FinishPaint).transform.localRotation = MathX.Euler(0f, 45f, 0f);
        // This hides only the paint in the other levels; the trigger box on the parent object is
        // not touched.
        paint.SetActive(s.Level >= 7 && s.Level <= 10);
    }

    // ---- level 5: the one-time doors, the trapped person and the rescue ------------------------------------

    private static void Rescue(Scene s)
    {
        var h = s.Handler;
        // Level 5 is entry 4 of the array, so a shorter list has nothing to set up.
        if (h.GameLevels.Length < 5) return;
        var props = h.GameLevels[4].LevelsProps.transform;
        var house = s.FindDeep("RescueHouse");

        var doorLeft = house?.FindDeep("DoorLeft")?.gameObject;
        var doorRight = house?.FindDeep("DoorRight")?.gameObject;
        // If either leaf is missing, both are replaced by built ones. The hinges stand 1.2 to each
        // side of the doorway and each leaf is 1.2 wide, so the two meet in the middle.
        if (doorLeft == null || doorRight == null)
        {
            doorLeft = DoorLeaf(props, "DoorLeft", TownLayout.RescueDoorway + new Vector3(-1.2f, 0f, 0f), 1.2f, DoorWood, hingeOnLeft: true);
            doorRight = DoorLeaf(props, "DoorRight", TownLayout.RescueDoorway + new Vector3(1.2f, 0f, 0f), 1.2f, DoorWood, hingeOnLeft: false);
        }
        // An opener already among the props is reused, even on an inactive object, and gets its
        // lists replaced below.
        var once = props.gameObject.GetComponentInChildren<oneTimeDoorOpen>(true);
        if (once == null)
        {
            var go = new GameObject("OneTimeDoors", props);
            go.transform.position = TownLayout.RescueDoorway;
            once = go.AddComponent<oneTimeDoorOpen>();
        }
        // The door and rotation lists pair up by index, with the left leaf first in both.
        once.Door = new List<GameObject> { doorLeft, doorRight };
        once.DoorOpenPositions = new List<Vector3> { TownLayout.RescueDoorLeftOpen, TownLayout.RescueDoorRightOpen };

        // The house is searched first, then the whole scene, and only when both fail is a barrier
        // built: two planks tilted opposite ways inside one solid box.
        var wood = house?.FindDeep("wood")?.gameObject ?? s.FindDeep("wood")?.gameObject;
        if (wood == null)
        {
            wood = new GameObject("wood", props);
            wood.transform.position = TownLayout.RescueWood;
            Part(wood.transform, "Plank", new Vector3(0f, 0.5f, 0f), MeshFactory.Box(2.6f, 0.18f, 0.3f), Planks).transform.localRotation = MathX.Euler(0f, 0f, 18f);
            Part(wood.transform, "Plank", new Vector3(0f, 0.35f, 0.3f), MeshFactory.Box(2.4f, 0.18f, 0.3f), Planks).transform.localRotation = MathX.Euler(0f, 0f, -12f);
            var c = wood.AddComponent<BoxCollider>();
            c.center = new Vector3(0f, 0.5f, 0.15f);
            c.size = new Vector3(2.6f, 1f, 0.8f);
        }

        // The running loop; its parent is renamed so the marker parent keeps the name "Waypoints".
        var loop = s.FindDeep("RescueWaypoints") ?? house?.FindDeep("Waypoints") ?? s.FindDeep("Waypoints");
        var waypoints = new List<GameObject>();
        if (loop != null)
        {
            loop.name = "RescueWaypoints";
            // The order of the children becomes the order of the list that the person is given.
            foreach (var w in loop.Children) waypoints.Add(w.gameObject);
        }
        // Covers both a scene without a loop and a loop without children; the points then come
        // from TownLayout.
        if (waypoints.Count == 0)
        {
            var root = new GameObject("RescueWaypoints", props);
            for (int i = 0; i < TownLayout.RescueWaypoints.Length; i++)
                waypoints.Add(Point(root.transform, "Waypoint" + i, TownLayout.RescueWaypoints[i]).gameObject);
        }

        // The first direct child with this name is taken. Without one the person's set-up is
        // skipped, but the reach volume further down is still made.
        GameObject? person = null;
        foreach (var child in props.Children) if (child.name == "TrappedPerson") { person = child.gameObject; break; }
        if (person != null)
        {
            var agent = person.AddComponent<NavAgent>();
            agent.speed = 3.4f;
            agent.radius = 0.35f;
            // Without automatic braking the agent does not slow down as it nears each waypoint.
            agent.autoBraking = false;
            var model = person.transform.Find("Model");
            if (model != null)
            {
                var anim = person.AddComponent<Animator>();
                // the arms hang from the body ("Torso"), so they are found below it
                Transform L(string n) => model.FindDeep(n)!;
                // The state names need care: "idle" plays the wave for help, while "Standing"
                // plays the quiet idle motion. The limb lookups expect the model to contain every
                // name asked for here.
                anim.AddState("idle", new HelpWaveMotion(L("LeftArm"), L("RightArm"), L("Torso")));
                anim.AddState("Standing", new IdleMotion(L("Torso"), L("LeftArm"), L("RightArm")));
                anim.AddState("run", new RunMotion(L("LeftArm"), L("RightArm"), L("LeftLeg"), L("RightLeg"), 1f, L("Torso")));
                // The transitions added here lead one way: from "idle" to "Standing" or straight
                // to "run", and from "Standing" to "run". None leads back.
                anim.AddTransition("idle", "Standing", "Standing");
                anim.AddTransition("Standing", "run", "run");
                anim.AddTransition("idle", "run", "run");
            }
            var enemy = person.AddComponent<EnemyScript>();
            enemy.waypoints = waypoints;
            // This field takes the fade's game object, where the pick-ups and the finish line take
            // the fade itself.
            enemy.letsFade = s.Fade.gameObject;
            enemy.PlayerCanves = h.PlayerControlUi;
        }

        var reach = new GameObject("GoToNextLevel", props);
        reach.transform.position = TownLayout.RescueReachPoint;
        var rb = reach.AddComponent<BoxCollider>();
        rb.isTrigger = true;
        // Half of the height of 2, so the volume stands on the reach point and does not sink below
        // it.
        rb.center = new Vector3(0f, 1f, 0f);
        rb.size = new Vector3(2.4f, 2f, 1.6f);
        reach.AddComponent<GoToNextLevel>().wood = wood;
    }

    /// <summary>A door leaf on a hinge pivot (the pivot turns; the leaf hangs beside it) with a solid collider.</summary>
    private static GameObject DoorLeaf(Transform parent, string name, Vector3 hinge, float width, Material mat, bool hingeOnLeft)
    {
        var pivot = new GameObject(name, parent);
        pivot.transform.position = hinge;
        // The sign decides which way the leaf extends from the hinge. With a width of 1.2, a left
        // hinge puts the leaf's centre at x = 0.6, so it spans 0 to 1.2; a right hinge mirrors
        // that to -0.6.
        float side = hingeOnLeft ? 1f : -1f;
        var leaf = Part(pivot.transform, "Leaf", new Vector3(side * width * 0.5f, 1.3f, 0f), MeshFactory.Box(width, 2.6f, 0.12f), mat);
        // The collider sits on the leaf and so swings with it. It is 0.2 thick against the leaf's
        // 0.12.
        var c = leaf.AddComponent<BoxCollider>();
        c.size = new Vector3(width, 2.6f, 0.2f);
        // Callers get the pivot and not the leaf, because turning the pivot swings the door about
        // its edge.
        return pivot;
    }

    // ---- doors and shutters -------------------------------------------------------------------------------

    private static void Doors(Scene s)
    {
        // The hospital's entrance doors: automatic in the fire levels, by button in the hospital levels.
        var entrance = TownLayout.HospitalEntrance.Position;
        var doors = new GameObject("HospitalEntranceDoors", s.Root);
        doors.transform.position = new Vector3(entrance.X, TownLayout.PavedTop, TownLayout.Hospital.Z - 9.25f);
        // DoorLeaf expects a world position, hence the parent's position is added. Two leaves of
        // 1.6 on hinges 1.6 from the middle close an opening of 3.2.
        var left = DoorLeaf(doors.transform, "EntranceDoorLeft", doors.transform.position + new Vector3(-1.6f, 0f, 0f), 1.6f, DoorGlass, hingeOnLeft: true);
        var right = DoorLeaf(doors.transform, "EntranceDoorRight", doors.transform.position + new Vector3(1.6f, 0f, 0f), 1.6f, DoorGlass, hingeOnLeft: false);
        HospitalDoorLook.Dress(doors.transform, left, right, 1.6f, 2.6f);
        var volume = new GameObject("DoorOpen", doors.transform);
        // The volume is centred on the entrance point and not on the line of the doors, and
        // reaches 3.5 to each side in x and 2.25 in z.
        volume.transform.position = entrance;
        var vb = volume.AddComponent<BoxCollider>();
        vb.isTrigger = true;
        vb.center = new Vector3(0f, 1f, 0f);
        vb.size = new Vector3(7f, 2f, 4.5f);
        var door = volume.AddComponent<DoorOpen>();
        door.Door = new List<GameObject> { left, right };
        // The yaws are mirrored because the hinges are on opposite sides; with opposite signs both
        // leaves swing out to the same side.
        door.DoorOpenPositions = new List<Vector3> { new(0f, -100f, 0f), new(0f, 100f, 0f) };
        door.DoorClosePositions = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        var sign = new GameObject("WelcomeSign", doors.transform);
        sign.transform.position = entrance + new Vector3(0f, 3.4f, 1.2f);
        Part(sign.transform, "Board", Vector3.Zero, MeshFactory.Box(3.2f, 0.7f, 0.1f), FinishPaint);
        sign.SetActive(false);
        door.Stature = sign;
        var foot = s.Handler.PlayerControlUi;
        // OPEN and CLOSE share one place and the R key, so only one of them should be active at a
        // time. Both start hidden, and the door component receives both so that it can switch
        // them.
        var open = RoundButton(foot, "OpenDoors", "OPEN", Anchor.BottomRight, new Vector2(-300f, 110f), 100f, Green, door.OpenDoors, KeyCode.R);
        var close = RoundButton(foot, "CloseDoors", "CLOSE", Anchor.BottomRight, new Vector2(-300f, 110f), 100f, Grey, door.CloseDoors, KeyCode.R);
        open.gameObject.SetActive(false);
        close.gameObject.SetActive(false);
        door.DoorButton = open.gameObject;
        door.CloseDoorButton = close.gameObject;

        // The fire station's roller shutters rise when someone walks up to a bay.
        var station = s.FindDeep("FireStation") ?? s.World;
        for (int i = 0; i < TownLayout.BayCenters.Length; i++)
        {
            var shutter = station.FindDeep("Shutter" + (i + 1)) ?? s.FindDeep("Shutter" + (i + 1));
            // Bay i belongs to the shutter numbered i + 1, so bay 0 looks for "Shutter1". A bay
            // whose shutter is not found gets no volume.
            if (shutter == null) continue;
            var v = new GameObject("OpenShutter" + (i + 1), s.Root);
            // Only x changes from bay to bay. The volume stands on height 0, 3 tall and 5 wide and
            // deep.
            v.transform.position = new Vector3(TownLayout.BayCenters[i], 0f, -93f);
            var b = v.AddComponent<BoxCollider>();
            b.isTrigger = true;
            b.center = new Vector3(0f, 1.5f, 0f);
            b.size = new Vector3(5f, 3f, 5f);
            var os = v.AddComponent<OpenShutter>();
            os.Door = shutter.gameObject;
            os.YPosition = TownLayout.ShutterOpenHeight;
        }
    }

    // ---- the target markers -------------------------------------------------------------------------------

    private static void Markers(Scene s)
    {
        var canvas = UI.Canvas("Waypoints", 4);
        var layer = canvas.gameObject.AddComponent<MarkerLayer>();
        layer.hud = s.Ui.GameUI;
        layer.controlOverlays = new[] { s.Ui.GameUI, s.Handler.PlayerControlUi, s.Handler.CarControlUi };
        var cp = s.Ui.gameObject.GetComponent<ChangePlatform>();
        // The array keeps the camera references as they are now; a camera assigned to
        // ChangePlatform later would not reach the layer.
        if (cp != null) layer.hoseCams = new[] { cp.waterhoseCam, cp.waterhoseCam2 };
        var template = UI.Panel(canvas, "WayPoint", Anchor.BottomLeft, Vector2.Zero, new Vector2(64f, 64f), Orange, 32f).Outlined(Ink, 3f);
        // With raycasts off, a marker that lies over a button does not take the press meant for
        // it.
        template.raycastTarget = false;
        UI.Panel(template, "Arrow", Anchor.Top, new Vector2(0f, 6f), new Vector2(18f, 18f), Ink, 4f).raycastTarget = false;
        UI.Text(template, "Distance", "", 20f, Ink, Anchor.Center, Vector2.Zero, new Vector2(64f, 30f), TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(new Color(0f, 0f, 0f, 0.6f), 2f);
        // The template stays hidden: it is the pattern given to each EnemyDirection as its prefab,
        // not a marker in its own right.
        template.gameObject.SetActive(false);
        var h = s.Handler;
        foreach (var rec in h.GameLevels)
        {
            // A level without a Box, or a Box without an EnemyDirection, yields null here and is
            // passed over.
            var dir = rec.Box?.GetComponent<EnemyDirection>();
            if (dir != null) dir.WayPointPrefab = template;
        }
        var second = h.Boxlevel9Marker?.GetComponent<EnemyDirection>();
        if (second != null) second.WayPointPrefab = template;
        var behind = BehindArrows(canvas);

        // Beyond the level's own targets: the hospital once a patient is aboard (once per delivery),
        // and in level 10 the last call once the first patient is delivered.
        var fin = s.Root.Find("finishingBoundray")?.gameObject.GetComponent<finishingBoundray>();
        if (s.Level >= 7 && s.Level <= 10 && fin != null)
        {
            // Levels 9 and 10 get two hospital markers, levels 7 and 8 one.
            int deliveries = s.Level >= 9 ? 2 : 1;
            for (int i = 0; i < deliveries; i++)
            {
                // The copy is needed because the lambda captures the variable and not its value;
                // all passes of a for loop share one i, so after the loop each condition would
                // compare with the final count.
                int delivered = i;
                // Level 7 goes by the selected patient alone. The others also compare the delivery
                // count: in level 9 the first marker's condition holds while the counter is 0 and
                // the second's while it is 1, both only while finishingCheck is set.
                Func<bool> when = s.Level == 7
                    ? () => h.selectedPatient != null
                    : () => h.finishingCheck && fin.PaitentCounter == delivered;
                LaterMarker(s.Root, "HospitalMarker" + (i + 1), TownLayout.HospitalFinishCenter, template, when);
            }
        }
        if (s.Level == 10 && h.GameLevels.Length >= 10)
        {
            // PickUps keeps the order in which Patients added the points, so entry 1 is the second
            // patient, the one reached on foot.
            var last = PickUps(h.GameLevels[9]);
            if (last.Count > 1)
            {
                var fire = s.Players[1];
                // The condition holds only while player 1 is active and exactly one patient has
                // been delivered. Without a finish line it stays false.
                LaterMarker(s.Root, "SchoolMarker", last[1].transform.position, template, () => fire.activeInHierarchy && fin != null && fin.PaitentCounter == 1);
            }
        }
        CollectMarkers(s, behind);
    }

    /// <summary>
    /// The rim arrows for targets behind the camera, on the markers' canvas. Two a side: level 9
    /// can have both of its targets behind at once. The marker list is filled after every marker is made.
    /// </summary>
    private static BehindArrows BehindArrows(Canvas canvas)
    {
        var arrows = canvas.gameObject.AddComponent<BehindArrows>();
        arrows.Left = new[] { RimArrow(canvas, "BehindLeft1", -1, 0), RimArrow(canvas, "BehindLeft2", -1, 1) };
        arrows.Right = new[] { RimArrow(canvas, "BehindRight1", 1, 0), RimArrow(canvas, "BehindRight2", 1, 1) };
        return arrows;
    }

    // Mid-height on the rims: clear of the exit button and the joystick on the left, of the
    // minimap and the hose button on the right.
    private static Image RimArrow(Canvas canvas, string name, int side, int slot)
    {
        // The side's sign turns the offset inwards: -1 gives x = 36 from the left rim, 1 gives -36
        // from the right. Slot 1 sits 62 below slot 0, which leaves a gap of 8 between panels 54
        // high.
        var pos = new Vector2(-side * 36f, -slot * 62f);
        var back = UI.Panel(canvas, name, side < 0 ? Anchor.Left : Anchor.Right, pos, new Vector2(54f, 54f), Orange, 27f).Outlined(Ink, 3f);
        back.raycastTarget = false;
        UI.Image(back, "Chevron", Anchor.Center, new Vector2(side * 2f, 0f), new Vector2(38f, 38f), Ink, side < 0 ? Icons.ChevronLeft : Icons.ChevronRight).raycastTarget = false;
        back.gameObject.SetActive(false);
        return back;
    }

    /// <summary>Hands the behind-arrows and the marker layer every marker of the scene, once all are made.</summary>
    private static void CollectMarkers(Scene s, BehindArrows arrows)
    {
        arrows.Markers = AllMarkers(s.Handler);
        var layer = arrows.gameObject.GetComponent<MarkerLayer>();
        // The arrows already have their list at this point, so a canvas without a MarkerLayer
        // loses only the layer's part.
        if (layer == null) return;
        layer.Markers = arrows.Markers;
        layer.arrows = arrows;
    }

    /// <summary>Every objective marker of the level scene, enabled or not: the level targets and the later ones.</summary>
    public static List<EnemyDirection> AllMarkers(GamePlayHandler h)
    {
        var list = new List<EnemyDirection>();
        // Null is ignored, which lets the callers pass failed lookups straight in. The duplicate
        // check matters because a level target can also lie under the root that is searched last.
        void Add(EnemyDirection? d) { if (d != null && !list.Contains(d)) list.Add(d); }
        foreach (var rec in h.GameLevels) Add(rec.Box?.GetComponent<EnemyDirection>());
        Add(h.Boxlevel9Marker?.GetComponent<EnemyDirection>());
        // The search starts at the topmost ancestor of the first player and includes inactive
        // objects. Without a first player the list holds only the level targets.
        if (h.Player.Length > 0 && h.Player[0] != null)
            foreach (var d in h.Player[0].transform.root.gameObject.GetComponentsInChildren<EnemyDirection>(true)) Add(d);
        return list;
    }

    private static List<CickupPatient> PickUps(Levels rec)
    {
        // Only direct children of the props are looked at, and their order is kept; Markers relies
        // on that order when it takes entry 1.
        var list = new List<CickupPatient>();
        foreach (var child in rec.LevelsProps.transform.Children)
            if (child.gameObject.GetComponent<CickupPatient>() is { } c) list.Add(c);
        return list;
    }

    private static void LaterMarker(Transform parent, string name, Vector3 at, Image template, Func<bool> when)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        var dir = go.AddComponent<EnemyDirection>();
        dir.WayPointPrefab = template;
        // The marker starts disabled, and its condition goes to a MarkerWhen on the same object.
        dir.enabled = false;
        go.AddComponent<MarkerWhen>().condition = when;
    }

    // ---- ambient props ------------------------------------------------------------------------------------

    private static void Extras(Scene s)
    {
        s.Root.gameObject.AddComponent<CheckCompleteLevels>();
        s.Root.gameObject.AddComponent<SkyRotation>();
        StreetKnockEffects.Build(s.Root);
        // A sky that is already set is kept; the plain blue one is only a fallback.
        if (RenderSettings.skybox == null) RenderSettings.skybox = new Material("Sky", Color.Hex("#4f8fd8"));
        var rotor = s.FindDeep("WindmillRotor");
        // The rotor turns about its z axis and the marker's ring about the vertical; a scene that
        // lacks either one just goes without that motion.
        if (rotor != null) rotor.gameObject.AddComponent<rotator>().Rotate = new Vector3(0f, 0f, 0.8f);
        var ring = s.Handler.Marker?.transform.Find("Ring");
        if (ring != null) ring.gameObject.AddComponent<rotator>().Rotate = new Vector3(0f, 1.5f, 0f);
    }
}
