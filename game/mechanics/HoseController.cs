using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// What both hose controllers do; each one names its spray object, truck and nozzle its own way.
/// Enabled only in hose mode: aims the nozzle with the joystick axes and toggles the water.
/// </summary>
public abstract class HoseController : Component
{
    /// <summary>The driving camera.</summary>
    public GameObject? PlayerCarCam;
    /// <summary>The hose camera.</summary>
    public GameObject? CarHoseCam;
    public GameObject? CarMainPanal;
    public GameObject? CarWaterHosepanal;
    /// <summary>The hose's rest orientation; keeps the last aim between two uses.</summary>
    public Transform? StartPos;
    private float temp = 180f;
    private float smooth = 5f;
    private float tiltAngle = 60f;
    private bool Watertemp = true;

    /// <summary>The water spray (active = flowing).</summary>
    protected abstract GameObject Spray { get; }
    /// <summary>The truck that owns this hose.</summary>
    protected abstract GameObject Truck { get; }
    /// <summary>The nozzle that turns.</summary>
    protected abstract GameObject Nozzle { get; }

    /// <summary>The base yaw of the aim, degrees.</summary>
    public float BaseYaw => temp;
    /// <summary>True while the next press of the spray button turns the water on.</summary>
    public bool WaterOffNow => Watertemp;

    private Transform NozzleT => Nozzle != null ? Nozzle.transform : transform;

    // The stick (or the keys) that drove the truck is often still held when hose mode starts;
    // read as aim it would swing the nozzle, and the view with it, for a second before the
    // crew's last aim settled. The aim therefore takes the stick only once it has been let go.
    private bool _stickFree;
    private const float StickRest = 0.05f;

    private static bool StickAtRest(float h, float v) => System.MathF.Abs(h) <= StickRest && System.MathF.Abs(v) <= StickRest;

    public override void OnEnable()
    {
        _stickFree = StickAtRest(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (StartPos == null) return;
        temp = StartPos.localEulerAngles.Y;
        NozzleT.rotation = StartPos.rotation;
    }

    public override void Start() => Spray?.SetActive(false);

    public override void Update()
    {
        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        if (!_stickFree)
        {
            if (StickAtRest(h, v)) _stickFree = true;
            else h = v = 0f;
        }
        var n = NozzleT;
        n.rotation = HoseAim.Step(n.rotation, HoseAim.TargetEuler(h, v, temp, tiltAngle), Time.deltaTime, smooth);
    }

    public override void OnDisable()
    {
        if (StartPos != null) StartPos.rotation = NozzleT.rotation;
    }

    /// <summary>Turns the water on or off.</summary>
    public void WaterOnOff()
    {
        var water = AudioClipsSource.Instance?.water;
        if (Watertemp)
        {
            SoundManager.Instance.PlayEffect(water, true);
            Spray?.SetActive(true);
            Watertemp = false;
        }
        else WaterOff(water);
    }

    private void WaterOff(AudioClip? water)
    {
        SoundManager.Instance.PlayEffect(water, false);
        SoundManager.Instance.StopEffect(water);
        Spray?.SetActive(false);
        Watertemp = true;
    }

    /// <summary>Leaves hose mode: water off, driving panel, camera and controls back.</summary>
    protected void LeaveHose()
    {
        WaterOff(AudioClipsSource.Instance?.water);
        CarMainPanal?.SetActive(true);
        CarWaterHosepanal?.SetActive(false);
        var car = Truck?.GetComponent<VehicleController>();
        if (car != null) car.enabled = true;
        CarHoseCam?.SetActive(false);
        PlayerCarCam?.SetActive(true);
        enabled = false;
    }
}
