using System.Collections;
using System.Collections.Generic;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Puts a fire out once it is enabled (by the first water hit): the fire burns on for a few
/// seconds, its flames stop, the last particles die out, the fire is removed and reported.
/// </summary>
public class ParticleSystemDestroyer : Component
{
    /// <summary>One end of the burn-on time range, seconds.</summary>
    public float minDuration = 5f;
    /// <summary>The other end of the range (either end may be the larger).</summary>
    public float maxDuration = 3f;
    private float m_MaxLifetime;
    private bool m_EarlyStop;
    // The burn-on is decided when water first reaches the fire (the enable), so what the fire has
    // left is known from that moment, a frame before the routine starts.
    private bool _decided, _flamesOut;
    private float _hitTime, _burnOn;

    // Shared so fires in one run do not all draw the same burn-on time.
    private static System.Random _random = new(7);
    static ParticleSystemDestroyer() => Runtime.RegisterStaticReset(() => _random = new System.Random(7));

    /// <summary>The longest particle lifetime found when the run started.</summary>
    public float MaxLifetime => m_MaxLifetime;

    public override void OnEnable()
    {
        if (!_decided) Decide();
    }

    public override void Start()
    {
        if (!_decided) Decide();
        StartCoroutine(Run());
    }

    private void Decide()
    {
        _decided = true;
        _hitTime = Time.time;
        _burnOn = DrawBurnOn();
    }

    /// <summary>
    /// How much of the fire is left: 1 until water first reaches it, then falling evenly to 0 over
    /// its burn-on, 0 once its flames have stopped.
    /// </summary>
    public float Remaining
    {
        get
        {
            if (!_decided) return 1f;
            if (_flamesOut || _burnOn <= 0f) return 0f;
            return System.Math.Clamp(1f - (Time.time - _hitTime) / _burnOn, 0f, 1f);
        }
    }

    /// <summary>Makes a fire that burns on after a hit stop at the next frame.</summary>
    public void Stop() => m_EarlyStop = true;

    /// <summary>A burn-on time drawn uniformly between the two ends, both included.</summary>
    public float DrawBurnOn()
    {
        float lo = System.Math.Min(minDuration, maxDuration), hi = System.Math.Max(minDuration, maxDuration);
        return lo + (float)_random.NextDouble() * (hi - lo);
    }

    private IEnumerator Run()
    {
        var systems = GetComponentsInChildren<ParticleSystem>(true);
        foreach (var ps in systems)
            m_MaxLifetime = System.Math.Max(m_MaxLifetime, ps.main.startLifetime.constantMax);
        float stopTime = _hitTime + _burnOn;
        while (Time.time < stopTime && !m_EarlyStop) yield return null;
        _flamesOut = true;

        Debug.Log("stopping " + gameObject.name);
        foreach (var ps in systems)
            if (Live.Is(ps)) ps.emission.enabled = false;
        gameObject.BroadcastMessage("Extinguish");
        yield return new WaitForSeconds(m_MaxLifetime);

        Destroy(gameObject);
        GamePlayHandler.instance.checkLevelFinish();
        Debug.Log("Level end");
    }
}
