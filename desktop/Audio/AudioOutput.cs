using Raylib_cs;
using Responder.Engine;

namespace Responder.Desktop.Audio;

/// <summary>
/// Plays the engine's software mix through Raylib's audio device: 44.1 kHz, 32-bit float stereo,
/// refilled on the main thread between frames (the mixer is not safe against the game thread).
/// Without a sound device the game runs silent and the engine advances its voices itself.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per refill: about 46 ms, short enough to keep latency low at 30+ fps.</summary>
    public const int BufferFrames = 2048;

    private readonly Runtime _rt;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    public bool Active { get; }

    public AudioOutput(Runtime rt, bool mute)
    {
        _rt = rt;
        if (!SoundDevice.MayExist())
        {
            // Asking the sound library anyway would fill standard error with its failed probes.
            rt.Log.Info("No sound device: the game runs silent");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            rt.Log.Info("No sound device: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            rt.Log.Info("No sound output stream: the game runs silent");
            Raylib.CloseAudioDevice();
            return;
        }
        if (mute) Raylib.SetMasterVolume(0f);
        rt.Audio.OutputFrequency = SampleRate;
        rt.Audio.DrivenByHost = true;
        Active = true;
        Pump();
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Refills whatever part of the stream has been played (at most twice a frame).</summary>
    public void Pump()
    {
        if (!Active) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _rt.Audio.Mix(_buffer, BufferFrames, 2);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!Active) return;
        _rt.Audio.DrivenByHost = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
