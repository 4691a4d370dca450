namespace Spotters.Engine.Audio;

/// <summary>A loaded sound.</summary>
public interface IAudioClip
{
    string Name { get; }

    /// <summary>Length in seconds.</summary>
    float Length { get; }
}

/// <summary>One playing channel: a clip with volume, pitch, pan and loop.</summary>
public interface IAudioVoice : IDisposable
{
    IAudioClip? Clip { get; set; }

    float Volume { get; set; }

    float Pitch { get; set; }

    /// <summary>-1 left to 1 right.</summary>
    float Pan { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    void Play();

    void Stop();

    void Pause();

    void Resume();
}

/// <summary>The sound device. Implementations must be safe to use when no device exists (they go silent).</summary>
public interface IAudioBackend
{
    bool IsAvailable { get; }

    IAudioClip? LoadClip(string name, byte[] fileBytes);

    IAudioVoice CreateVoice();

    /// <summary>Plays a clip to its end, overlapping any other copies of it.</summary>
    void PlayOneShot(IAudioClip clip, float volume, float pan = 0f);

    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();

    /// <summary>Pauses or resumes everything (minimise).</summary>
    void SetPaused(bool paused);
}

/// <summary>Silence: clips keep their names and lengths so game logic behaves the same without a device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool IsAvailable => false;

    public int OneShotCount { get; private set; }

    public IAudioClip? LoadClip(string name, byte[] fileBytes) => new NullClip(name, WavInfo.LengthSeconds(fileBytes));

    public IAudioVoice CreateVoice() => new NullVoice();

    public void PlayOneShot(IAudioClip clip, float volume, float pan = 0f) => OneShotCount++;

    public void Update()
    {
    }

    public void SetPaused(bool paused)
    {
    }

    private sealed record NullClip(string Name, float Length) : IAudioClip;

    private sealed class NullVoice : IAudioVoice
    {
        public IAudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public float Pan { get; set; }

        public bool Loop { get; set; }

        public bool IsPlaying { get; private set; }

        public float Time => 0f;

        public void Play() => IsPlaying = Clip is not null;

        public void Stop() => IsPlaying = false;

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = Clip is not null;

        public void Dispose() => IsPlaying = false;
    }
}

/// <summary>Reads the length of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static float LengthSeconds(byte[] wav)
    {
        if (wav.Length < 44 || wav[0] != 'R' || wav[1] != 'I' || wav[8] != 'W')
            return 0f;
        var byteRate = BitConverter.ToInt32(wav, 28);
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var size = BitConverter.ToInt32(wav, pos + 4);
            if (wav[pos] == 'd' && wav[pos + 1] == 'a' && wav[pos + 2] == 't' && wav[pos + 3] == 'a')
                return byteRate > 0 ? Math.Min(size, wav.Length - pos - 8) / (float)byteRate : 0f;
            if (size < 0)
                break;
            pos += 8 + size + (size & 1);
        }

        return 0f;
    }
}
