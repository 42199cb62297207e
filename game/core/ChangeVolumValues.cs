using Responder.Engine;

namespace Responder.Game;

/// <summary>Holds the audio player on its own object at a set volume, every frame.</summary>
public sealed class ChangeVolumValues : Component
{
    private AudioSource? _source;
    private float MusicVolume = 1f;

    public override void Start() => _source = GetComponent<AudioSource>();

    public override void Update()
    {
        if (_source != null) _source.volume = MusicVolume;
    }

    /// <summary>The volume to hold (bound to a scene control; the game's code never calls it).</summary>
    public void SetVolume(float vol) => MusicVolume = vol;
}
