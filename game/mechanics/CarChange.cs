using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The trigger volume around a parked vehicle: shows the matching get-in button and remembers the
/// name of whoever walked in last.
/// </summary>
public class CarChange : Component
{
    public GameObject? EnterFireCarButton;
    public GameObject? EnterHospitalCarButton;
    /// <summary>Name of the last object that entered the volume.</summary>
    public string? PlayerName;

    /// <summary>The most recently created volume.</summary>
    public static CarChange? instance;

    static CarChange() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => instance = this;

    public override void OnDestroy() => InstanceSlot.Release(ref instance, this);

    private static bool IsFireFighter(Collider other) =>
        (other.CompareTag("Player") && other.name == "FireFitgherPlayer Instance") || other.name == "FireFitgherPlayer";

    /// <summary>
    /// Whether the collider belongs to someone or something that moves by itself: a walker, a
    /// vehicle, a person led by a navigation agent. The volume travels with the parked vehicle, so
    /// when a vehicle is left beside a wreck, a fire or another volume, that scenery is found
    /// inside it at once; it has not walked up, and remembering its name would make the get-in
    /// button do nothing.
    /// </summary>
    public static bool MovesByItself(Collider other)
    {
        for (var t = other.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<CharacterWalker>() != null || go.GetComponent<VehicleController>() != null || go.GetComponent<NavAgent>() != null)
                return true;
        }
        return false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!MovesByItself(other)) return;
        PlayerName = other.name;
        Debug.Log(other.name + "Object Name  Enter");
        if (IsFireFighter(other)) EnterFireCarButton?.SetActive(true);
        else EnterHospitalCarButton?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!MovesByItself(other)) return;
        if (IsFireFighter(other)) EnterFireCarButton?.SetActive(false);
        else EnterHospitalCarButton?.SetActive(false);
    }
}
