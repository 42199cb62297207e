/*
 * Keeps one sound's samples by reference, not as a copy, with the channel count and rate needed to
 * time them; destroying it only sets a flag and leaves the array in place.
 */
namespace Responder.Engine;

/// <summary>Sound samples held in memory: interleaved floats in -1..1.</summary>
public sealed class AudioClip : ILiveObject
{
    public string name;
    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public bool IsDestroyed { get; private set; }

    public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        this.name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Channels = Math.Max(1, channels);
        Frequency = frequency;
    }

    /// <summary>
    /// Whole frames only: 7 values in stereo give 3 frames, and the leftover value is not counted.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;
    public float length => (float)SampleFrames / Frequency;
    public void Destroy() => IsDestroyed = true;
    public override string ToString() => name;
}
