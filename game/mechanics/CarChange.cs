using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The trigger volume around a parked vehicle: shows the matching get-in button and remembers the
/// name of whoever walked in last.
/// </summary>
public class CarChange : Component
{
    public GameObject EnterFireCarButton;
    public GameObject EnterHospitalCarButton;
    /// <summary>Name of the last object that entered the volume.</summary>
    public string PlayerName;

    /// <summary>The most recently created volume.</summary>
    public static CarChange instance;

    static CarChange() => Runtime.RegisterStaticReset(() => instance = null);

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static bool IsFireFighter(Collider other) =>
        (other.CompareTag("Player") && other.name == "FireFitgherPlayer Instance") || other.name == "FireFitgherPlayer";

    public override void OnTriggerEnter(Collider other)
    {
        PlayerName = other.name;
        Debug.Log(other.name + "Object Name  Enter");
        if (IsFireFighter(other)) EnterFireCarButton?.SetActive(true);
        else EnterHospitalCarButton?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsFireFighter(other)) EnterFireCarButton?.SetActive(false);
        else EnterHospitalCarButton?.SetActive(false);
    }
}
