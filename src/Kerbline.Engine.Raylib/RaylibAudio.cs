using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kerbline.Engine.Raylib;

/// <summary>
/// One stereo float stream fed from the software mixer on the main thread. Two sub-buffers of
/// <see cref="bufferFrames"/> each keep about 90 ms queued, enough to ride out a slow frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    public const int sampleRate = 44100;
    public const int bufferFrames = 2048;

    private readonly float[] _buffer = new float[bufferFrames * 2];
    private AudioStream _stream;
    private bool _open;
    private bool _deviceOpen;

    public bool isOpen => _open;

    public static RaylibAudio Open()
    {
        var audio = new RaylibAudio();
        NativeStderr.Quiet(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent");
            AudioEngine.deviceAvailable = false;
            return audio;
        }
        audio._deviceOpen = true;
        RL.SetAudioStreamBufferSizeDefault(bufferFrames);
        audio._stream = RL.LoadAudioStream(sampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(audio._stream))
        {
            Log.Warning("The audio stream could not be opened: the game runs silent");
            AudioEngine.deviceAvailable = false;
            return audio;
        }
        audio._open = true;
        AudioEngine.deviceAvailable = true;
        audio.Pump();
        RL.PlayAudioStream(audio._stream);
        return audio;
    }

    /// <summary>Refills whichever sub-buffers the device has finished with (at most both).</summary>
    public void Pump()
    {
        if (!_open) return;
        for (var i = 0; i < 2 && RL.IsAudioStreamProcessed(_stream); i++)
        {
            AudioEngine.Mix(_buffer, sampleRate);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, bufferFrames);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _open = false;
        }
        AudioEngine.deviceAvailable = false;
        if (_deviceOpen)
        {
            RL.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
