/*
 * Makes the working parts of the fire levels: the two truck hoses, the burning fires, the
 * explosions and the civilian vehicles used in the crashes. Hoses ties each nozzle, its jet,
 * camera, buttons and rest point to a hose controller and to ChangePlatform, and needs the scene's
 * rigs, trucks and cameras to exist first. The jet from WaterSpray collides with solid things, and
 * DressFire gives each fire a solid sphere for it to strike. The materials and particle looks at
 * the top are static and shared by the objects built from them.
 */
using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

public static partial class GamePlayMechanics
{
    /// <summary>
    /// Unlit, so the glow keeps its colour whatever the light in the scene.
    /// </summary>
    private static readonly Material FireGlowMat = new("FireGlow", new Color(1f, 0.6f, 0.2f), 1f) { unlit = true };
    private static readonly Material FlashMat = new("ExplosionFlash", new Color(1f, 0.85f, 0.45f, 0.75f), 1f) { unlit = true, transparent = true };
    /// <summary>
    /// Stays white because the renderer's tint supplies the paint; one material then serves cars of
    /// different colours.
    /// </summary>
    private static readonly Material CarShell = new("CivilianCar", Color.white);
    private static readonly Material WreckMat = new("WreckBody", Color.Hex("#57504b"));
    private static readonly Material Tyre = new("Tyre", Color.Hex("#18181a"));
    private static readonly Material CarGlass = new("CarGlass", Color.Hex("#22303d"));

    /// <summary>The water jet: a fast, slightly falling stream.</summary>
    private static readonly ParticleLook Jet = new()
    {
        Lifetime = (1.3f, 1.6f), Speed = (21f, 24f), Size = (0.45f, 0.75f),
        Colour = (new Color(0.75f, 0.88f, 1f, 0.85f), new Color(0.9f, 0.96f, 1f, 0.7f)),
        Gravity = 0.32f, MaxParticles = 400, Rate = 150f, ShapeAngle = 2.5f, ShapeRadius = 0.08f,
        SizeOverLife = (0.6f, 2.8f), FadeTo = new Color(0.9f, 0.95f, 1f, 0.45f),
    };

    /// <summary>
    /// Additive, so overlapping flames brighten each other. At 65 a second and at most 1.1 seconds
    /// of life about 72 are alive at once, well under the cap of 140; a higher rate or longer life
    /// has to stay within it.
    /// </summary>
    private static readonly ParticleLook Flames = new()
    {
        Lifetime = (0.7f, 1.1f), Speed = (2.2f, 3.8f), Size = (1.4f, 2.4f),
        Colour = (new Color(1f, 0.85f, 0.25f, 0.95f), new Color(1f, 0.4f, 0.08f, 0.9f)),
        MaxParticles = 140, Rate = 65f, ShapeAngle = 12f, ShapeRadius = 0.8f, Additive = true,
        SizeOverLife = (1f, 0.25f), FadeTo = new Color(0.9f, 0.2f, 0.05f, 0f),
    };

    /// <summary>
    /// Slower and longer lived than the flames, and it grows as it rises instead of shrinking. Up
    /// to 3.2 seconds at 9 a second keeps about 29 puffs alive, under the cap of 60.
    /// </summary>
    private static readonly ParticleLook Smoke = new()
    {
        Lifetime = (2.4f, 3.2f), Speed = (1.2f, 2.0f), Size = (1.2f, 2.0f),
        Colour = (new Color(0.25f, 0.24f, 0.24f, 0.55f), new Color(0.45f, 0.44f, 0.43f, 0.45f)),
        MaxParticles = 60, Rate = 9f, ShapeAngle = 18f, ShapeRadius = 0.6f,
        SizeOverLife = (0.8f, 2.8f), FadeTo = new Color(1f, 1f, 1f, 0f),
    };

    /// <summary>
    /// One burst with no steady rate set, thrown out in all directions by the sphere shape. The cap
    /// of 80 leaves room for the whole burst of 60; a cap below that would cut it short.
    /// </summary>
    private static readonly ParticleLook Fireball = new()
    {
        Lifetime = (0.35f, 0.7f), Speed = (4f, 9f), Size = (1.5f, 3f),
        Colour = (new Color(1f, 0.95f, 0.6f), new Color(1f, 0.45f, 0.1f)),
        MaxParticles = 80, Burst = 60, SphereShape = true, ShapeRadius = 0.8f, Additive = true,
        FadeTo = new Color(0.6f, 0.1f, 0f, 0f),
    };

    /// <summary>
    /// Also a single burst, but not additive, so the pieces stay dark against the fireball, and
    /// with gravity to pull them down.
    /// </summary>
    private static readonly ParticleLook Debris = new()
    {
        Lifetime = (0.9f, 1.6f), Speed = (6f, 12f), Size = (0.15f, 0.35f),
        Colour = (new Color(0.12f, 0.1f, 0.1f), new Color(0.35f, 0.3f, 0.28f)),
        Gravity = 1.2f, MaxParticles = 50, Burst = 40, SphereShape = true, ShapeRadius = 0.4f,
    };

    // ---- hoses -----------------------------------------------------------------------------------------

    private static void Hoses(Scene s, ChangePlatform cp)
    {
        var h = s.Handler;
        var hosePanel = cp.CarWaterHosepanal;
        // Either lookup can come back null. The matching button of the second hose is then not
        // made, and the later steps pass over the gap.
        var spray1 = Bind(s, "WaterOnOff", null);
        var leave1 = Bind(s, "Deactivate1stHose", null);
        // The second hose has its own pair of buttons in the same places.
        var spray2 = spray1 != null ? RoundButton(hosePanel, "WaterOnOff", "SPRAY", Anchor.BottomRight, new Vector2(-130f, 150f), 140f, Blue, null, KeyCode.Space).gameObject : null;
        var leave2 = leave1 != null ? RoundButton(hosePanel, "Deactivate2ndHous", "DRIVE", Anchor.BottomRight, new Vector2(-300f, 110f), 96f, Grey, null, KeyCode.Q).gameObject : null;
        // A stick to aim with the mouse (the keys and a gamepad feed the same axes).
        if (hosePanel != null && hosePanel.transform.FindDeep("HoseJoystick") == null)
        {
            var stick = UI.Joystick(hosePanel, "HoseJoystick", Anchor.BottomLeft, new Vector2(170f, 170f), 95f, Control, new Color(1f, 1f, 1f, 0.75f));
            stick.outlineColor = ControlEdge;
            stick.outlineWidth = 3f;
        }

        var cams = h.PlayerCam.transform.parent;
        var holder = s.Parked[0].transform.parent; // world-aligned: the rest orientations' yaw reads as a world yaw
        // One pass per truck. The parts are made alike, the branch then picks the controller type,
        // since each type has its own field names and exit method, and the fields both types share
        // are set after the branch through HoseController.
        for (int k = 0; k < 2; k++)
        {
            var rig = s.Rigs[k];
            var truck = s.Drivable[k];
            var nozzle = rig.waterCannon.gameObject;
            var spray = WaterSpray(rig.nozzle);
            // The rest point copies the cannon's pose at this moment, so this has to run while the
            // cannon still points in its rest direction. It hangs on the holder and not on the
            // truck, which is why a follower is given the truck to go by.
            var rest = new GameObject(k == 0 ? "HoseStartPos" : "HoseStartPos2", holder);
            rest.transform.SetPositionAndRotation(rig.waterCannon.position, rig.waterCannon.rotation);
            var cam = GamePlayCameras.Camera(cams, k == 0 ? "waterhoseCam" : "waterhoseCam2", 12f, "MainCamera");
            // Both HoseCamera components sit on the cameras' common parent, so each one has to be
            // told which camera, nozzle and truck it works with.
            var framing = cams.gameObject.AddComponent<HoseCamera>();
            framing.cam = cam.transform;
            framing.nozzle = rig.nozzle;
            framing.truck = truck;
            HoseController hose;
            if (k == 0)
            {
                var c = nozzle.AddComponent<WaterHoseController>();
                c.WaterPartical = spray; c.PlayerCar = truck; c.waterhose = nozzle;
                hose = c;
                cp.waterhose = nozzle; cp.waterhoseCam = cam;
                cp.waterhoseButton = spray1; cp.DeactivateButton = leave1;
                spray1?.GetComponent<Button>().onClick.AddListener(c.WaterOnOff);
                leave1?.GetComponent<Button>().onClick.AddListener(c.Deactivate1stHose);
            }
            else
            {
                var c = nozzle.AddComponent<WaterHose2Controller>();
                c.WaterPartical2 = spray; c.PlayerCar2 = truck; c.waterhose2 = nozzle;
                hose = c;
                cp.waterhose2 = nozzle; cp.waterhoseCam2 = cam;
                cp.waterhose2Button = spray2; cp.DeactivateButton2 = leave2;
                spray2?.GetComponent<Button>().onClick.AddListener(c.WaterOnOff);
                leave2?.GetComponent<Button>().onClick.AddListener(c.Deactivate2ndHous);
            }
            hose.PlayerCarCam = s.CarCam;
            hose.CarHoseCam = cam;
            hose.CarMainPanal = cp.CarMainPanal;
            hose.CarWaterHosepanal = cp.CarWaterHosepanal;
            hose.StartPos = rest.transform;
            // Wired but left disabled, so neither hose controller is in use until something
            // enables it.
            hose.enabled = false;
            var follow = rest.AddComponent<HoseRestFollower>();
            follow.truck = truck.transform;
            follow.hose = hose;
        }
        // The second pair lies in the same places as the first, so it must be off while the first
        // pair can be shown.
        spray2?.SetActive(false);
        leave2?.SetActive(false);
        foreach (var b in new[] { spray1, spray2 }) Label(b, 32f);
        foreach (var b in new[] { leave1, leave2 }) Label(b, 24f);
    }

    /// <summary>
    /// Passing true makes the search include inactive objects, which matters because the second
    /// pair of buttons has just been switched off. A null button, or one without text, is left
    /// alone.
    /// </summary>
    private static void Label(GameObject? button, float size)
    {
        var t = button?.GetComponentInChildren<Text>(true);
        if (t != null) t.fontSize = size;
    }

    /// <summary>The water jet at a nozzle's tip: a fast, slightly falling stream that reports what it hits.</summary>
    private static GameObject WaterSpray(Transform tip)
    {
        // Hangs on the tip without an offset, so the stream starts at the nozzle and turns with
        // it.
        var go = new GameObject("WaterPartical", tip) { tag = "Water" };
        var ps = go.AddComponent<ParticleSystem>();
        Jet.Apply(ps);
        ps.collision.enabled = true;
        // Volumes (get-in, pick-up, safe places) must not swallow the water; fires are solid to it.
        ps.collision.collidesWithTriggers = false;
        go.SetActive(false); // a hose starts dry
        return go;
    }

    // ---- fires -------------------------------------------------------------------------------------------

    private static void Fires(Scene s)
    {
        // The count runs on across the levels and steps only for fires that exist, so the names
        // have no gaps: if the first level with fires has two, they become Fire1 and Fire2 and the
        // next level starts at Fire3.
        int n = 0;
        foreach (var rec in s.Handler.GameLevels)
            foreach (var fire in rec.Fires)
                if (fire != null) DressFire(fire, "Fire" + (++n));
    }

    /// <summary>
    /// Turns a placed fire into a burning one: flames and smoke, a flickering glow, the part water
    /// hits, and its (disabled) destroyer.
    /// </summary>
    public static void DressFire(GameObject fire, string name)
    {
        fire.name = name;
        // Has to come before the emitters, glow and collider are added, because it switches off
        // all the children the fire has at this moment.
        foreach (var child in fire.transform.Children) child.gameObject.SetActive(false); // placeholder shapes
        Emitter(fire.transform, "Flames", new Vector3(0f, 0.2f, 0f), up: true, Flames);
        Emitter(fire.transform, "Smoke", new Vector3(0f, 1.6f, 0f), up: true, Smoke);

        var glowGo = Part(fire.transform, "Glow", new Vector3(0f, 0.35f, 0f), MeshFactory.Sphere(0.45f, 8, 6), FireGlowMat);
        var glow = fire.AddComponent<FireGlow>();
        glow.glow = glowGo.GetComponent<MeshRenderer>();

        var hit = new GameObject("FireCollider", fire.transform);
        hit.transform.localPosition = new Vector3(0f, 1f, 0f);
        // The sphere is left solid because the jet's collision skips triggers; as a trigger it
        // would let the water pass through. Its radius depends on the fire's world height, so the
        // fire must already be in place: above 4 it is 2.6, and at exactly 4 it is still 1.7.
        var sphere = hit.AddComponent<SphereCollider>();
        // A fire up on a roof is within reach of the highest jet (9°) too, so keys can hit it as well as a stick.
        sphere.radius = fire.transform.position.Y > 4f ? 2.6f : 1.7f;
        hit.AddComponent<FireOff>().Fire = fire;
        hit.AddComponent<WaterFireColider>();
        fire.AddComponent<ParticleSystemDestroyer>().enabled = false;
    }

    /// <summary>
    /// With up set, the turn of -90 degrees about X points the cone at the sky. The explosion's
    /// looks use a sphere shape, which has no direction to turn, so they pass false.
    /// </summary>
    private static void Emitter(Transform parent, string name, Vector3 at, bool up, ParticleLook look)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        if (up) go.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
        look.Apply(go.AddComponent<ParticleSystem>());
    }

    // ---- explosions ------------------------------------------------------------------------------------

    private static GameObject Explosion(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        Emitter(go.transform, "Fireball", Vector3.Zero, up: false, Fireball);
        Emitter(go.transform, "Debris", Vector3.Zero, up: false, Debris);

        var flash = Part(go.transform, "Flash", Vector3.Zero, MeshFactory.Sphere(0.5f, 10, 8), FlashMat);
        var f = go.AddComponent<ExplosionFlash>();
        f.flash = flash.transform;
        // The bursts and the flash hang below this one object, so switching it on or off covers
        // them together.
        go.SetActive(false);
        return go;
    }

    // ---- accident vehicles ---------------------------------------------------------------------------

    private static readonly Color[] CarColours = { Color.Hex("#2f6fd0"), Color.Hex("#e2c12d"), Color.Hex("#d9dde2"), Color.Hex("#3c9a54"), Color.Hex("#8b3fb8") };

    /// <summary>A town car, van or box truck with wheels; <paramref name="wreck"/> builds its burnt, crumpled twin.</summary>
    private static GameObject CivilianVehicle(Transform parent, string name, int kind, Color paint, bool wreck)
    {
        var go = new GameObject(name, parent);
        // Kind 0 is the car, 1 the van and 2 the box truck. Another value would take the truck's
        // sizes here but the van's windscreen further down, so a new kind needs its own case in
        // both places.
        float length = kind == 0 ? 4.2f : kind == 1 ? 5f : 7f;
        float width = kind == 0 ? 1.9f : 2.1f;
        float height = kind == 0 ? 0.75f : kind == 1 ? 1.5f : 1.2f;
        // The centre is set so that the underside stays at 0.35 for each kind: the car's is 0.35 +
        // 0.75 / 2 = 0.725, and its body spans 0.35 to 1.1.
        var shell = Part(go.transform, "Shell", new Vector3(0f, 0.35f + height * 0.5f, 0f), MeshFactory.Box(width, height, length), wreck ? WreckMat : CarShell);
        // A white tint leaves the burnt material's own colour as it is.
        shell.GetComponent<MeshRenderer>().tint = wreck ? Color.white : paint;
        if (kind == 0)
        {
            // For the car the centre height is 0.35 + 0.75 + 0.3 = 1.4; with a height of 0.6 the
            // cabin's underside meets the top of the shell at 1.1.
            var cabin = Part(go.transform, "Cabin", new Vector3(0f, 0.35f + height + 0.3f, -0.2f), MeshFactory.Box(width * 0.92f, 0.6f, length * 0.5f), wreck ? WreckMat : CarGlass);
            // The shift is added to the position Part has just set: the tilted cabin moves 0.1
            // sideways and sinks 0.15 into the body.
            if (wreck) { cabin.transform.localRotation = MathX.Euler(6f, 0f, 9f); cabin.transform.localPosition += new Vector3(0.1f, -0.15f, 0f); }
        }
        else if (kind == 2)
        {
            // The cargo box runs from -3.4 to 1.6 along the truck, whose shell ends at 3.5, which
            // leaves the front free for the cab glass.
            var box = Part(go.transform, "Cargo", new Vector3(0f, 2.3f, -0.9f), MeshFactory.Box(2.3f, 2.2f, 5f), wreck ? WreckMat : CarShell);
            box.GetComponent<MeshRenderer>().tint = wreck ? Color.white : Color.Hex("#eceae4");
            Part(go.transform, "CabGlass", new Vector3(0f, 1.75f, 2.55f), MeshFactory.Box(2.0f, 0.7f, 0.9f), CarGlass);
        }
        else Part(go.transform, "Windscreen", new Vector3(0f, 1.5f, length * 0.5f - 0.3f), MeshFactory.Box(width * 0.9f, 0.6f, 0.4f), CarGlass);
        // Wheel centres lie on the side faces and 36% of the length ahead of and behind the
        // middle: for the car 0.95 and 1.512.
        float wx = width * 0.5f, wz = length * 0.36f;
        foreach (var (x, z) in new[] { (-wx, wz), (wx, wz), (-wx, -wz), (wx, -wz) })
        {
            // The centre height equals the radius of 0.36, so the wheel touches the ground. The
            // turn of 90 degrees about Z lays the cylinder's axis across the vehicle.
            var wheel = Part(go.transform, "Wheel", new Vector3(x, 0.36f, z), MeshFactory.Cylinder(0.36f, 0.28f, 10), Tyre);
            wheel.transform.localRotation = MathX.Euler(0f, 0f, 90f);
        }
        if (wreck)
        {
            go.transform.localRotation = MathX.Euler(0f, 0f, 0f);
            // Only a wreck gets a collider in this method; the driving vehicles leave it without
            // one. The box covers the full length and width from the ground up to 1.2.
            var col = go.AddComponent<BoxCollider>();
            col.center = new Vector3(0f, 0.6f, 0f);
            col.size = new Vector3(width, 1.2f, length);
        }
        return go;
    }
}
