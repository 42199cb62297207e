#nullable disable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>Which family a built vehicle belongs to.</summary>
public enum VehicleKind { FireTruck, Ambulance }

/// <summary>
/// The moving parts of a vehicle built by <see cref="VehicleModels"/>: wheels that roll and steer,
/// hinged doors, the flashing beacons and the named anchor points that gameplay code needs
/// (water nozzle, driver's exit, patient place, camera target). Sits on the vehicle's root.
/// </summary>
public sealed class VehicleRig : Component
{
    /// <summary>Fire truck or ambulance.</summary>
    public VehicleKind kind;
    /// <summary>Model index within its family: 0 the first (free) model, 1 the second.</summary>
    public int model;
    /// <summary>Wheel pivots at the wheel centres; the first <see cref="steeringWheels"/> are the front ones.</summary>
    public Transform[] wheels = Array.Empty<Transform>();
    /// <summary>How many of <see cref="wheels"/> steer.</summary>
    public int steeringWheels = 2;
    /// <summary>Rolling radius of the wheels in metres.</summary>
    public float wheelRadius = 0.5f;
    /// <summary>Cab doors, hinged at their front edge ("DoorLeft", "DoorRight").</summary>
    public Transform[] doors = Array.Empty<Transform>();
    /// <summary>Yaw in degrees of each cab door when fully open.</summary>
    public float[] doorOpenYaw = Array.Empty<float>();
    /// <summary>Rear doors, hinged at the outer edge ("RearDoorLeft", "RearDoorRight"); ambulances only.</summary>
    public Transform[] rearDoors = Array.Empty<Transform>();
    /// <summary>Yaw in degrees of each rear door when fully open.</summary>
    public float[] rearDoorOpenYaw = Array.Empty<float>();
    /// <summary>Flashing lights; even and odd entries flash in turn.</summary>
    public MeshRenderer[] beacons = Array.Empty<MeshRenderer>();
    /// <summary>Whether the beacons flash (off: all dimmed).</summary>
    public bool beaconsOn = true;
    /// <summary>Flashes per second of each beacon group.</summary>
    public float flashRate = 2.2f;
    /// <summary>The aimable water cannon (fire trucks); its forward is the jet's direction.</summary>
    public Transform waterCannon;
    /// <summary>Tip of the water cannon, where the jet starts (fire trucks).</summary>
    public Transform nozzle;
    /// <summary>The ladder (fire trucks).</summary>
    public Transform ladder;
    /// <summary>Where the driver stands after getting out (on the left of the cab).</summary>
    public Transform driverExit;
    /// <summary>A point a chase camera looks at.</summary>
    public Transform cameraTarget;
    /// <summary>Where a loaded patient lies (ambulances).</summary>
    public Transform patientPoint;
    /// <summary>Where a paramedic stands to load a patient through the rear doors (ambulances).</summary>
    public Transform rearEntry;

    private float _spin, _steer;

    private static readonly Color Dim = new(0.28f, 0.28f, 0.3f);

    /// <summary>Rolls the wheels on by <paramref name="metres"/> travelled (negative rolls back).</summary>
    public void Roll(float metres)
    {
        _spin = MathX.Wrap360(_spin + metres / MathF.Max(0.05f, wheelRadius) * MathX.Rad2Deg);
        ApplyWheels();
    }

    /// <summary>Turns the front wheels to <paramref name="degrees"/> (positive steers right).</summary>
    public void Steer(float degrees)
    {
        _steer = Math.Clamp(degrees, -45f, 45f);
        ApplyWheels();
    }

    private void ApplyWheels()
    {
        var rolled = MathX.Euler(_spin, 0f, 0f);
        var steered = MathX.Euler(_spin, _steer, 0f);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i].localRotation = i < steeringWheels ? steered : rolled;
    }

    /// <summary>Swings the rear doors open (or shut) over <paramref name="duration"/> seconds; ambulances only.</summary>
    public void SetRearDoors(bool open, float duration = 0.8f) => Swing(rearDoors, rearDoorOpenYaw, open, duration);

    /// <summary>Swings the cab doors open (or shut) over <paramref name="duration"/> seconds.</summary>
    public void SetCabDoors(bool open, float duration = 0.5f) => Swing(doors, doorOpenYaw, open, duration);

    private static void Swing(Transform[] hinges, float[] yaw, bool open, float duration)
    {
        for (int i = 0; i < hinges.Length; i++)
        {
            var t = hinges[i];
            if (t == null) continue;
            t.DOKill();
            var target = new Vector3(0f, open && i < yaw.Length ? yaw[i] : 0f, 0f);
            if (duration <= 0f) t.localEulerAngles = target;
            else t.DOLocalRotate(target, duration).SetEase(open ? Ease.OutBack : Ease.InOutSine);
        }
    }

    public override void Update()
    {
        if (beacons.Length == 0) return;
        // Real time, so the lights keep flashing behind a paused game's panels.
        float phase = Time.unscaledTime * flashRate;
        bool evenOn = beaconsOn && (phase - MathF.Floor(phase)) < 0.5f;
        bool oddOn = beaconsOn && !evenOn;
        for (int i = 0; i < beacons.Length; i++)
        {
            var b = beacons[i];
            if (b == null) continue;
            b.tint = ((i & 1) == 0 ? evenOn : oddOn) ? Color.white : Dim;
        }
    }
}
