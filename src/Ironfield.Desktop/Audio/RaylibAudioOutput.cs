using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Raylib_cs;

namespace Ironfield.Desktop.Audio;

/// <summary>
/// Streams the engine's mixer to the sound device through a Raylib audio stream. The host calls
/// <see cref="Start"/> once, <see cref="Update"/> every frame and <see cref="Stop"/> at exit. The stream is refilled
/// from the main thread (Raylib's stream callback would run the mixer on the audio thread, beside the game that
/// changes its voices). Without a device the game runs silent and the mixer keeps time with the frames.
/// </summary>
public static unsafe class RaylibAudioOutput
{
    // Two buffers of this many frames: about 46 ms each, enough to ride out a slow frame of software rendering.
    const int BufferFrames = 2048;

    static readonly float[] buffer = new float[BufferFrames * 2];
    static AudioStream stream;
    static bool deviceOpen, streaming;

    /// <summary>True while sound reaches a device.</summary>
    public static bool IsRunning => streaming;

    public static void Start()
    {
        if (deviceOpen) return;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No sound device could be opened: the game runs silent");
                return;
            }
            deviceOpen = true;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(AudioMixer.sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Warning("The sound device refused a float stereo stream: the game runs silent");
                Close();
                return;
            }
            Raylib.PlayAudioStream(stream);
            streaming = true;
            AudioMixer.streamed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Sound is unavailable ({e.GetType().Name}): the game runs silent");
            deviceOpen = false;
        }
    }

    /// <summary>Refills whichever stream buffers the device has played.</summary>
    public static void Update()
    {
        if (!streaming) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            AudioMixer.Render(buffer, BufferFrames);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public static void Stop()
    {
        if (!deviceOpen) return;
        if (streaming)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
        Close();
    }

    static void Close()
    {
        streaming = false;
        AudioMixer.streamed = false;
        Raylib.CloseAudioDevice();
        deviceOpen = false;
    }
}
