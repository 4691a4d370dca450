using Spotters.Engine.Audio;
using Spotters.Game.Common;

namespace Spotters.Game.Services.Audio;

/// <summary>
/// Owns the three channels: music (looped), one-shots (overlapping) and one looped sound. Silent where the world has
/// no sound device.
/// </summary>
public sealed class AudioKit : MonoSingleton<AudioKit>
{
    private GameAudio? _backgroundAudio;
    private GameAudio? _soundAudio;
    private GameAudio? _loopSoundAudio;

    public float soundEffectVolume { get; set; } = 1f;

    public GameAudio backgroundAudio => _backgroundAudio ??= NewChannel();

    public GameAudio loopSoundAudio => _loopSoundAudio ??= NewChannel();

    /// <summary>The sound channel of <see cref="PlayAudio"/>; one-shots overlap beside it on the device.</summary>
    public GameAudio soundAudio => _soundAudio ??= NewChannel();

    public bool HasBackgroundAudio => _backgroundAudio is not null;

    public bool HasLoopSoundAudio => _loopSoundAudio is not null;

    /// <summary>One-shots started since creation (they overlap; nothing stops them).</summary>
    public int OneShotCount { get; private set; }

    public GameAudio PlayBackgroundMusic(IAudioClip clip, float volume, bool loop = true)
    {
        var channel = backgroundAudio;
        channel.playAudioClip(clip, volume);
        channel.SetLoop(loop);
        return channel;
    }

    public void PlayOneShot(IAudioClip clip, float volumeScale)
    {
        OneShotCount++;
        World.Audio.PlayOneShot(clip, volumeScale);
    }

    public GameAudio PlayLoopAudio(IAudioClip clip, float volumeScale)
    {
        var channel = loopSoundAudio;
        channel.playAudioClip(clip, volumeScale);
        channel.SetLoop(true);
        return channel;
    }

    /// <summary>Plays on the sound channel, replacing what it played.</summary>
    public GameAudio PlayAudio(IAudioClip clip, float volumeScale, bool loop, float pitch = 1f, float pan = 0f)
    {
        var channel = soundAudio;
        channel.playAudioClip(clip, soundEffectVolume * volumeScale, pitch, pan);
        if (loop)
            channel.SetLoop(true);
        return channel;
    }

    protected override void Update()
    {
        // The world's frame updates the sound device; the channels only count their time.
        var dt = World.Time.UnscaledDeltaTime;
        _backgroundAudio?.Tick(dt);
        _soundAudio?.Tick(dt);
        _loopSoundAudio?.Tick(dt);
    }

    protected override void OnDestroy()
    {
        _backgroundAudio?.audioSource.Dispose();
        _soundAudio?.audioSource.Dispose();
        _loopSoundAudio?.audioSource.Dispose();
    }

    private GameAudio NewChannel() => new(this, World.Audio.CreateVoice());
}
