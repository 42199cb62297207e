#nullable disable
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The trapped person of level 5: waits, stands up in the rescue cut-scene, then runs a loop of
/// waypoints with its navigation agent while the level completes.
/// </summary>
public class EnemyScript : Component
{
    public NavAgent agent;
    /// <summary>The loop of points the person runs along.</summary>
    public List<GameObject> waypoints = new();
    public int currentWaypoint;
    public Animator anim;
    /// <summary>The registered person (the first created wins).</summary>
    public static EnemyScript Instance;
    public EnemyStates currentState = EnemyStates.Idle;
    /// <summary>The full-screen fade image's object.</summary>
    public GameObject letsFade;
    /// <summary>Carries the fade component.</summary>
    public GameObject PlayerCanves;

    // The routines of the scene in progress; walking in again restarts it rather than running a
    // second copy, which would cut the camera early and complete (and pay for) the level twice.
    private Coroutine _camera, _run;

    static EnemyScript() => Runtime.RegisterStaticReset(() => Instance = null);

    public override void Awake() => InstanceSlot.Claim(ref Instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref Instance, this);

    public override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        anim?.SetTrigger("idle");
    }

    public override void Update()
    {
        if (currentState != EnemyStates.Run || waypoints.Count == 0) return;
        anim?.SetTrigger("run");
        var target = waypoints[currentWaypoint].transform.position;
        if (Vector3.Distance(transform.position, target) <= 0.6f)
        {
            Debug.Log("current WayPoint up");
            currentWaypoint = (currentWaypoint + 1) % waypoints.Count;
        }
        agent?.SetDestination(waypoints[currentWaypoint].transform.position);
    }

    /// <summary>Starts the rescue: the person stands up on camera, then runs off and the level completes.</summary>
    public void OnStandPlayerActive()
    {
        anim?.SetTrigger("Standing");
        EndScene();
        currentState = EnemyStates.Standing;
        if (_run != null) StopCoroutine(_run);
        _run = StartCoroutine(RunRoutine());
    }

    /// <summary>Shows the rescue cut-scene for 6.6 s.</summary>
    public void EndScene()
    {
        letsFade?.SetActive(true);
        SetFade(true);
        RescueCam?.SetActive(true);
        if (_camera != null) StopCoroutine(_camera);
        _camera = StartCoroutine(CameraRoutine());
    }

    private static GameObject RescueCam
    {
        get
        {
            var cams = GamePlayHandler.instance?.CutCams;
            return cams != null && cams.Length > 11 ? cams[11] : null;
        }
    }

    private void SetFade(bool on)
    {
        var fade = PlayerCanves?.GetComponent<FadeIn>();
        if (fade != null) fade.enabled = on;
    }

    private IEnumerator CameraRoutine()
    {
        yield return new WaitForSecondsRealtime(6.6f);
        letsFade?.SetActive(false);
        SetFade(false);
        RescueCam?.SetActive(false);
    }

    private IEnumerator RunRoutine()
    {
        yield return new WaitForSecondsRealtime(2f);
        currentState = EnemyStates.Run;
        yield return new WaitForSecondsRealtime(5f);
        UIManager.Instance.OnLevelCompletePannelShow();
        Debug.Log("Level completed");
    }
}
