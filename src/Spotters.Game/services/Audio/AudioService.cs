/*
 * Decides the volume at which music and sounds start and passes them to the AudioKit channels.
 * Switching music off or pausing sets the music voice to volume 0 and leaves it running; both
 * paths end in HandleMusicChanged, which restores the remembered volume. Initialize has to run
 * before changes of the switch or the pause reach the music. Pausing does not affect the sound
 * methods.
 */
using Spotters.Engine;
using Spotters.Engine.Audio;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Services.Audio;

/// <summary>
/// All music and sound, under the player's switches. Music keeps playing silently while the music switch is off, so
/// switching it on resumes the track where it is. The sound switch is read when a sound starts. A missing clip plays
/// nothing. Main thread only.
/// </summary>
public sealed class AudioService : Singleton<AudioService>
{
    /// <summary>
    /// The volume the current track should have when audible, kept while it is muted.
    /// </summary>
    private float _unMutedBackgroundSoundVolume;
    private SettingSwitcher? _switcher;
    private bool _initialized;

    public bool isAudioPaused { get; private set; }

    public event Action<bool>? onPauseChanged;

    /// <summary>The player's switches; the game service sets it once the player record is loaded.</summary>
    public SettingSwitcher? Switcher
    {
        get => _switcher;
        set
        {
            if (ReferenceEquals(_switcher, value))
                return;
            // The old switcher is released first, so it can no longer change the volume. Before
            // Initialize the new one is only stored, and Initialize subscribes to it, which keeps
            // it at one subscription.
            if (_switcher is not null)
                _switcher.OnMusicChanged -= HandleMusicChanged;
            _switcher = value;
            if (_switcher is not null && _initialized)
                _switcher.OnMusicChanged += HandleMusicChanged;
        }
    }

    /// <summary>
    /// With no switcher set, music counts as on.
    /// </summary>
    private bool MusicOn => _switcher?.MusicOn ?? true;

    private bool SoundOn => _switcher?.SoundOn ?? true;

    public void Initialize()
    {
        isAudioPaused = false;
        if (_initialized)
            return;
        _initialized = true;
        if (_switcher is not null)
            _switcher.OnMusicChanged += HandleMusicChanged;
        onPauseChanged += HandlePauseChanged;
    }

    public void Initialize(SettingSwitcher switcher)
    {
        Switcher = switcher;
        Initialize();
    }

    public void PlayBackgroundMusic(IAudioClip? clip, float volumeScale)
    {
        if (clip is null)
            return;
        var kit = AudioKit.Instance;
        // Asking for the track that is already playing does not restart it, and the new
        // volumeScale is ignored.
        if (kit.HasBackgroundAudio && ReferenceEquals(kit.backgroundAudio.Clip, clip) && kit.backgroundAudio.audioSource.IsPlaying)
            return;
        _unMutedBackgroundSoundVolume = volumeScale;
        // A muted track is started at volume 0, so it can be made audible later without a restart.
        kit.PlayBackgroundMusic(clip, MusicOn && !isAudioPaused ? volumeScale : 0f);
    }

    public void StopBackgroundMusic()
    {
        // The has-checks come first because reading backgroundAudio creates the channel.
        if (AudioKit.HasInstance && AudioKit.Instance.HasBackgroundAudio)
            AudioKit.Instance.backgroundAudio.Stop();
    }

    public void PlayOneShot(IAudioClip? clip, float volumeScale)
    {
        if (clip is null)
            return;
        var kit = AudioKit.Instance;
        kit.PlayOneShot(clip, kit.soundEffectVolume * (SoundOn ? volumeScale : 0f));
    }

    public void PlayLoopAudio(IAudioClip? clip, float volumeScale)
    {
        if (clip is null)
            return;
        var kit = AudioKit.Instance;
        kit.PlayLoopAudio(clip, kit.soundEffectVolume * (SoundOn ? volumeScale : 0f));
    }

    public void StopLoopAudio()
    {
        // An idle channel is skipped, so its completion handler is not run by this call.
        if (AudioKit.HasInstance && AudioKit.Instance.HasLoopSoundAudio && AudioKit.Instance.loopSoundAudio.audioSource.IsPlaying)
            AudioKit.Instance.loopSoundAudio.Stop();
    }

    /// <summary>A sound on a channel of its own.</summary>
    public void PlaySound(IAudioClip? clip, float volumeScale)
    {
        // PlayAudio multiplies by soundEffectVolume itself; doing it here as well, as PlayOneShot
        // does, would apply it twice.
        if (clip is not null)
            AudioKit.Instance.PlayAudio(clip, SoundOn ? volumeScale : 0f, loop: false);
    }

    public void PlayFindSuccAudio()
    {
        var settings = UIConfigService.Instance.AudioSettings;
        PlayOneShot(settings.FindSuccessfulAudioClip, settings.FindSuccessfulAudioClip_VolumeScale);
    }

    public void PauseAudio() => SetPaused(true);

    public void UnPauseAudio() => SetPaused(false);

    public void HandleMusicChanged(bool isOn)
    {
        if (!AudioKit.HasInstance || !AudioKit.Instance.HasBackgroundAudio)
            return;
        AudioKit.Instance.backgroundAudio.audioSource.Volume = isOn && !isAudioPaused ? _unMutedBackgroundSoundVolume : 0f;
    }

    /// <summary>
    /// The argument is not needed: HandleMusicChanged reads isAudioPaused, which is already
    /// updated.
    /// </summary>
    public void HandlePauseChanged(bool isOn) => HandleMusicChanged(MusicOn);

    /// <summary>Forgets the switches and the pause flag (a new world, or a test).</summary>
    internal void Reset()
    {
        // Goes through the setter, which unsubscribes from the old switcher.
        Switcher = null;
        if (_initialized)
            onPauseChanged -= HandlePauseChanged;
        _initialized = false;
        isAudioPaused = false;
        _unMutedBackgroundSoundVolume = 0f;
        Log.Info("[AudioService] reset");
    }

    private void SetPaused(bool paused)
    {
        // Set before the event, because the handlers read the flag.
        isAudioPaused = paused;
        onPauseChanged?.Invoke(paused);
    }
}
