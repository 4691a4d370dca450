/*
 * Stands in for a sound device by counting calls and voices instead of playing anything.
 * CreateVoice raises both voice counters, and a voice lowers VoicesLive when disposed, so a test
 * can spot voices that were never released. Playback state changes only through calls: a voice has
 * no running time and doesn't stop by itself at the end of a clip.
 */
using Spotters.Engine.Audio;

namespace Spotters.Game.Tests.Data.Fixtures;

/// <summary>A sound device that notes what it is asked to do.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<(IAudioClip Clip, float Volume)> OneShots { get; } = [];

    public int Updates { get; private set; }

    public int VoicesCreated { get; private set; }

    public int VoicesLive { get; private set; }

    public bool IsAvailable => true;

    /// <summary>
    /// Leaves clip loading to the null backend, so only playback requests are recorded here.
    /// </summary>
    public IAudioClip? LoadClip(string name, byte[] fileBytes) => NullAudioBackend.Instance.LoadClip(name, fileBytes);

    public IAudioVoice CreateVoice()
    {
        VoicesCreated++;
        VoicesLive++;
        return new Voice(this);
    }

    public void PlayOneShot(IAudioClip clip, float volume, float pan = 0f) => OneShots.Add((clip, volume));

    public void Update() => Updates++;

    public void SetPaused(bool paused)
    {
    }

    private sealed class Voice(RecordingAudio owner) : IAudioVoice
    {
        private bool _disposed;

        public IAudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public float Pan { get; set; }

        public bool Loop { get; set; }

        public bool IsPlaying { get; private set; }

        public float Time => 0f;

        /// <summary>
        /// Without a clip the voice stays silent, so setting Clip after Play doesn't start it; Play
        /// or Resume has to be called again.
        /// </summary>
        public void Play() => IsPlaying = Clip is not null;

        public void Stop() => IsPlaying = false;

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = Clip is not null;

        public void Dispose()
        {
            IsPlaying = false;
            // Counts the voice down only on the first Dispose, so a repeated call can't push
            // VoicesLive below the true number.
            if (!_disposed)
                owner.VoicesLive--;
            _disposed = true;
        }
    }
}
