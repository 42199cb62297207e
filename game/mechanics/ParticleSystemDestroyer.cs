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

    // Shared so fires in one run do not all draw the same burn-on time.
    private static System.Random _random = new(7);
    static ParticleSystemDestroyer() => Runtime.RegisterStaticReset(() => _random = new System.Random(7));

    /// <summary>The longest particle lifetime found when the run started.</summary>
    public float MaxLifetime => m_MaxLifetime;

    public override void Start() => StartCoroutine(Run());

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
        float stopTime = Time.time + DrawBurnOn();
        while (Time.time < stopTime && !m_EarlyStop) yield return null;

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
