using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Puts a volume slider where the audio service's loudness stands each time it comes into view. Volumes
/// live for the whole run but the menu is built afresh, so without this a slider moved earlier
/// would show full while the sound stays low, and jump at the next touch.
/// </summary>
public sealed class VolumeSliderSync : Component
{
    public Slider? slider;
    /// <summary>The music channel's loudness when set, else the effects channel's.</summary>
    public bool music;

    public override void OnEnable()
    {
        var sound = Singleton<SoundManager>.Instance;
        if (slider == null || !Live.Is(sound)) return;
        var channel = music ? sound.MusicChannel : sound.EffectsChannel;
        if (channel != null) slider.SetValueWithoutNotify(channel.volume);
    }
}
