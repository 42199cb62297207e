/*
 * Builds a self-contained test scene in steps: first sky, fog and camera, then the street and its
 * houses, then the moving meshes and particles, and last the UI. Build is an iterator, so a caller
 * has to enumerate it to the end to get the whole scene. Meshes go through Static or Dynamic,
 * which share one way of making an object. The sky is shared state: Build puts its material in
 * RenderSettings, and the Spin component finds it there and advances its rotation on each update.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Desktop.Fixture;

/// <summary>
/// A small scene that exercises everything the host draws: lit static and moving meshes, an
/// emissive lamp, a transparent pane, the sky, two particle systems (additive fire, alpha smoke)
/// and a UI with a button, text, a slider, a text field, bars and a joystick. The smoke test and
/// frame measurements run it; the camera looks along +Z, so the red box at +X is on the right.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";
    /// <summary>Written when the fixture's button is clicked.</summary>
    public const string ClickedLine = "Fixture button clicked";

    /// <summary>
    /// The yielded values rise from 0.2 to 1, and each one comes after the work it stands for.
    /// Nothing runs before the first step is asked for, and a caller that stops at 0.8 has a scene
    /// without its UI.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        RenderSettings.skybox = new Material("Sky", Color.Hex("#3b78c4"));
        // Gives the property a known start, since Spin reads it back and adds to it.
        RenderSettings.skybox.SetFloat("_Rotation", 0f);
        RenderSettings.fogColor = Color.Hex("#b9d3ea");
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 140f;
        RenderSettings.sunDirection = new Vector3(-0.5f, -1f, 0.6f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 3f, -9f);
        camGo.transform.LookAt(new Vector3(0f, 1f, 4f));
        var cam = camGo.AddComponent<Camera>();
        // Fog is complete at 140, well inside this far plane, so geometry should fade out before
        // it can be cut off.
        cam.farClipPlane = 300f;
        yield return 0.2f;

        var ground = new Material("Grass", Color.Hex("#5d8f3e"));
        var road = new Material("Road", Color.Hex("#4a4a50"));
        var wall = new Material("Wall", Color.Hex("#d9c7a7"));
        var red = new Material("Red", Color.Hex("#d8302a"));
        var blue = new Material("Blue", Color.Hex("#2f6fd8"));
        var lamp = new Material("Lamp", Color.Hex("#ffd24a"), emission: 1f);
        var glass = new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.4f)) { transparent = true };

        Static("Ground", MeshFactory.Plane(400f, 400f), ground, Vector3.Zero);
        // The box is 0.05 thick around y = 0.02, so its top lies at 0.045. That lifts it clear of
        // the ground plane at 0, where two surfaces at one height would flicker.
        Static("Road", MeshFactory.Box(6f, 0.05f, 400f), road, new Vector3(0f, 0.02f, 0f));
        for (int i = 0; i < 12; i++)
        {
            // Centres run from z = 12 to z = 166. From i = 9 (z = 138, 147 ahead of the camera)
            // they lie past the fog's end distance.
            float z = 12f + i * 14f;
            // Heights vary with the index, and y is half the height so that each house stands on
            // the ground. For i = 2 the left one is 6 tall at y = 3, the right one 5 tall at y =
            // 2.5.
            Static($"HouseL{i}", MeshFactory.Box(6f, 4f + i % 3, 8f), wall, new Vector3(-9f, (4f + i % 3) / 2f, z));
            Static($"HouseR{i}", MeshFactory.Box(6f, 5f - i % 2, 8f), wall, new Vector3(9f, (5f - i % 2) / 2f, z));
        }
        yield return 0.5f;

        Dynamic("RightBox", MeshFactory.Box(1.5f, 1.5f, 1.5f), red, new Vector3(3.5f, 0.75f, 2f));
        var spinner = Dynamic("Spinner", MeshFactory.Box(1.2f, 1.2f, 1.2f), blue, new Vector3(-3f, 1.6f, 3f));
        // One Spin is enough: a second would also turn the shared sky, doubling its speed.
        spinner.AddComponent<Spin>();
        Dynamic("Ball", MeshFactory.Sphere(0.8f), blue, new Vector3(0f, 0.8f, 6f));
        Dynamic("Post", MeshFactory.Cylinder(0.15f, 3f), wall, new Vector3(-2f, 1.5f, 1f));
        // The post's top is at y = 3 and the lamp's lowest point at 2.9, so the two overlap
        // slightly and show no gap.
        Dynamic("Lamp", MeshFactory.Sphere(0.3f), lamp, new Vector3(-2f, 3.2f, 1f));
        Dynamic("Cone", MeshFactory.Cone(0.5f, 1f), red, new Vector3(1.5f, 0f, 0.5f));
        // Stands nearer the camera than the other meshes placed here, so there is something behind
        // it to blend with.
        Dynamic("Pane", MeshFactory.Box(2.5f, 1.8f, 0.1f), glass, new Vector3(1.2f, 1.2f, -1.5f));

        var fire = new GameObject("Fire");
        fire.transform.position = new Vector3(2.5f, 0.2f, 8f);
        // Pitching by -90 degrees turns the object's +Z axis straight up.
        fire.transform.rotation = MathX.Euler(new Vector3(-90f, 0f, 0f));
        var fp = fire.AddComponent<ParticleSystem>();
        fp.blend = ParticleBlendMode.Additive;
        fp.main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 1f);
        fp.main.startSpeed = new ParticleSystem.MinMaxCurve(1.5f, 3f);
        fp.main.startSize = new ParticleSystem.MinMaxCurve(0.5f, 1f);
        fp.main.startColor = new Color(1f, 0.55f, 0.15f, 0.9f);
        // With lifetimes of 0.5 to 1 second, this rate keeps roughly 30 to 60 particles alive.
        fp.emission.rateOverTime = 60f;
        fp.shape.angle = 15f; fp.shape.radius = 0.4f;
        fp.colorOverLifetime.enabled = true;
        fp.colorOverLifetime.startColor = Color.white; fp.colorOverLifetime.endColor = new Color(1f, 0.2f, 0f, 0f);
        fp.sizeOverLifetime.enabled = true; fp.sizeOverLifetime.endMultiplier = 0.3f;

        var smoke = new GameObject("Smoke");
        // Same x and z as the fire but 1.3 higher, so the smoke starts above the flames and the
        // two blend modes overlap on screen.
        smoke.transform.position = new Vector3(2.5f, 1.5f, 8f);
        smoke.transform.rotation = MathX.Euler(new Vector3(-90f, 0f, 0f));
        var sp = smoke.AddComponent<ParticleSystem>();
        sp.blend = ParticleBlendMode.Alpha;
        sp.main.startLifetime = new ParticleSystem.MinMaxCurve(2f, 3f);
        sp.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 1.8f);
        sp.main.startSize = new ParticleSystem.MinMaxCurve(0.8f, 1.4f);
        sp.main.startColor = new Color(0.3f, 0.3f, 0.32f, 0.6f);
        sp.emission.rateOverTime = 15f;
        sp.shape.angle = 20f; sp.shape.radius = 0.3f;
        sp.colorOverLifetime.enabled = true;
        sp.colorOverLifetime.startColor = Color.white; sp.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        sp.sizeOverLifetime.enabled = true; sp.sizeOverLifetime.endMultiplier = 2.5f;
        yield return 0.8f;

        BuildUi();
        yield return 1f;
    }

    private static void BuildUi()
    {
        var canvas = UI.Canvas("FixtureCanvas");
        // Offsets are measured from the named anchor with y pointing up, hence negative y under a
        // top anchor and positive y over a bottom one.
        var panel = UI.Panel(canvas, "Panel", Anchor.TopLeft, new Vector2(200f, -110f), new Vector2(360f, 180f), new Color(0.1f, 0.12f, 0.2f, 0.85f), 16f)
            .Gradient(new Color(0.02f, 0.03f, 0.08f, 0.9f)).Outlined(new Color(1f, 1f, 1f, 0.6f), 2f);
        UI.Text(panel, "Title", "Responder fixture", 30f, Color.white, Anchor.Top, new Vector2(0f, -30f), new Vector2(340f, 40f), TextAnchor.MiddleCenter, FontStyle.Bold)
            .Outlined(Color.black, 1.5f);
        var body = UI.Text(panel, "Body", "Lit meshes, sky, fire and smoke; the red box sits on the right.", 18f, new Color(0.9f, 0.92f, 1f), Anchor.Center, new Vector2(0f, -5f), new Vector2(320f, 60f), TextAnchor.MiddleCenter);
        body.shadow = true;
        UI.Bar(panel, "Progress", Anchor.Bottom, new Vector2(0f, 28f), new Vector2(300f, 14f), Color.Hex("#4cd964"), 0.65f);

        UI.Button(canvas, "FixtureButton", "Click me", new Vector2(0f, -250f), new Vector2(220f, 64f), Color.Hex("#e8572a"),
            () => Debug.Log(ClickedLine), fontSize: 26f).Hotkeys(KeyCode.Return);
        UI.Slider(canvas, "Volume", new Vector2(450f, 300f), new Vector2(260f, 16f), 0f, 1f, 0.4f);
        UI.InputField(canvas, "NameField", new Vector2(450f, 240f), new Vector2(260f, 44f), "Your name", name => Debug.Log($"Name entered: {name}"));
        var dial = UI.Bar(canvas, "Dial", Anchor.TopRight, new Vector2(-80f, -210f), new Vector2(90f, 90f), Color.Hex("#ffcc00"), 0.7f, FillMethod.Radial360);
        // Half of the 90 side, which rounds the square bar into a circle; change it along with the
        // size.
        dial.cornerRadius = 45f;
        dial.fillOrigin = 2;
        UI.Joystick(canvas, "Stick", Anchor.BottomLeft, new Vector2(130f, 130f), 80f);
    }

    private static GameObject Static(string name, Mesh mesh, Material mat, Vector3 pos)
    {
        // Reuses Dynamic and sets the flag once position, mesh and material are in place. Nothing
        // in this scene moves these objects afterwards.
        var go = Dynamic(name, mesh, mat, pos);
        go.isStatic = true;
        return go;
    }

    private static GameObject Dynamic(string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.material = mat;
        return go;
    }

    /// <summary>Turns its object and the sky a little each frame, so frames differ.</summary>
    public sealed class Spin : Component
    {
        public override void Update()
        {
            // Scaled by the frame time, so the speed does not depend on the frame rate: 60 degrees
            // a second is a full turn in 6 seconds.
            transform.Rotate(new Vector3(0f, 60f * Time.deltaTime, 0f));
            var sky = RenderSettings.skybox;
            // The material itself holds the running angle, which grows by 2 a second; the null
            // test covers a scene whose sky has been taken away.
            if (sky != null) sky.SetFloat("_Rotation", sky.GetFloat("_Rotation") + 2f * Time.deltaTime);
        }
    }
}
