/*
 * Plays short one-shot sounds and controllable voices from decoded clips. Open returns this
 * backend when a device answers and the null one otherwise. A clip owns the decoded sound, while
 * one-shots and voices play through aliases, which share its samples but have their own playback
 * state. The end of a voice's sound is noticed in Update, which must therefore run regularly for
 * loops to restart. A pause by the host is kept apart from a voice's own pause, so lifting one
 * does not lift the other.
 */
using Spotters.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>Sound through raylib. Opens the device once; without one every call is silent.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotChannels = 8;

    private readonly List<RaylibClip> _clips = [];
    private readonly List<Voice> _voices = [];
    private bool _paused;

    private RaylibAudioBackend(bool available)
    {
        IsAvailable = available;
    }

    public bool IsAvailable { get; }

    /// <summary>Opens the device; falls back to silence when none answers.</summary>
    public static IAudioBackend Open()
    {
        if (!SoundDeviceLikely())
        {
            Log.Warning("[Audio] no sound device found; running silent");
            return NullAudioBackend.Instance;
        }

        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady())
            return new RaylibAudioBackend(true);
        Log.Warning("[Audio] no sound device; running silent");
        return NullAudioBackend.Instance;
    }

    // Opening the device where none exists floods the console with driver errors, so look first.
    private static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        // One hint is enough here, because Open still asks raylib whether the device is ready.
        // PULSE_SERVER covers a sound server that leaves no local trace.
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    public IAudioClip? LoadClip(string name, byte[] fileBytes)
    {
        // The format comes from the leading bytes, not from the name: data that does not start
        // with "Og" is given to the decoder as WAV.
        var ext = fileBytes.Length > 4 && fileBytes[0] == 'O' && fileBytes[1] == 'g' ? ".ogg" : ".wav";
        var wave = RL.LoadWaveFromMemory(ext, fileBytes);
        if (wave.SampleCount == 0)
        {
            Log.Error($"[Audio] '{name}' could not be decoded");
            return null;
        }

        // Seconds are samples over rate: 88200 at 44100 Hz gives 2. The lower bound of 1 keeps a
        // zero rate from dividing by zero.
        var length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
        var sound = RL.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go now.
        RL.UnloadWave(wave);
        var clip = new RaylibClip(name, length, sound);
        _clips.Add(clip);
        return clip;
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        _voices.Add(voice);
        return voice;
    }

    public void PlayOneShot(IAudioClip clip, float volume, float pan = 0f)
    {
        if (_paused || clip is not RaylibClip c)
            return;
        // Volume and pan are set on the alias, so overlapping shots of one clip keep their own
        // settings.
        var alias = c.NextAlias();
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPan(alias, PanToRaylib(pan));
        RL.PlaySound(alias);
    }

    public void Update()
    {
        // raylib reports a paused sound as not playing. Ticking now would take the pause for an
        // end, restarting loops and marking other voices as finished.
        if (_paused)
            return;
        foreach (var v in _voices)
            v.Tick();
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices)
            v.HostPause(paused);
    }

    public void Dispose()
    {
        // Sounds are unloaded while the device is still open, so this comes before closing it.
        foreach (var c in _clips)
            c.Unload();
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    // Our pan runs -1 (left) to 1 (right); raylib 5.5 takes 0 (left) to 1 (right).
    internal static float PanToRaylib(float pan) => Math.Clamp((pan + 1f) / 2f, 0f, 1f);

    private sealed class RaylibClip(string name, float length, Raylib_cs.Sound sound) : IAudioClip
    {
        private readonly Raylib_cs.Sound[] _aliases = new Raylib_cs.Sound[OneShotChannels];
        private int _next;

        public string Name { get; } = name;

        public float Length { get; } = length;

        public Raylib_cs.Sound Sound { get; } = sound;

        public Raylib_cs.Sound NextAlias()
        {
            // Slots are used in turn and filled on first use, a FrameCount of 0 marking an empty
            // one. The ninth shot takes the first slot again and cuts off whatever still plays
            // there.
            var i = _next;
            _next = (_next + 1) % OneShotChannels;
            if (_aliases[i].FrameCount == 0)
                _aliases[i] = RL.LoadSoundAlias(Sound);
            return _aliases[i];
        }

        public Raylib_cs.Sound NewAlias() => RL.LoadSoundAlias(Sound);

        public void Unload()
        {
            // Aliases go before the sound whose samples they share.
            foreach (var a in _aliases)
            {
                if (a.FrameCount != 0)
                    RL.UnloadSoundAlias(a);
            }

            RL.UnloadSound(Sound);
        }
    }

    private sealed class Voice(RaylibAudioBackend owner) : IAudioVoice
    {
        private Raylib_cs.Sound _sound;
        private bool _hasSound;
        private bool _playing;
        private bool _userPaused;
        private IAudioClip? _clip;
        private float _volume = 1f;
        private float _pitch = 1f;
        private float _pan;
        private double _startedAt;

        public IAudioClip? Clip
        {
            get => _clip;
            set
            {
                // Setting the same clip again leaves playback untouched. Another value stops the
                // voice and frees its alias; null, or a clip of another backend, leaves it without
                // a sound, and Play then does nothing.
                if (ReferenceEquals(_clip, value))
                    return;
                Stop();
                Release();
                _clip = value;
                if (value is RaylibClip c)
                {
                    _sound = c.NewAlias();
                    _hasSound = true;
                    // A new alias starts with raylib's defaults, so the voice's stored volume,
                    // pitch and pan are applied again.
                    Apply();
                }
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                Apply();
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                _pitch = value;
                Apply();
            }
        }

        public float Pan
        {
            get => _pan;
            set
            {
                _pan = value;
                Apply();
            }
        }

        public bool Loop { get; set; }

        /// <summary>
        /// Stays true during a host pause, and after the sound ends until the next Tick notices.
        /// </summary>
        public bool IsPlaying => _playing && !_userPaused;

        /// <summary>
        /// Time since the last start, wrapped at the clip's length: 2.5 seconds into a 2-second
        /// clip reads 0.5. The floor of 0.001 keeps the divisor above zero for an empty clip.
        /// </summary>
        public float Time => _playing && _clip is not null ? (float)((RL.GetTime() - _startedAt) % Math.Max(0.001f, _clip.Length)) : 0f;

        public void Play()
        {
            if (!_hasSound)
                return;
            RL.PlaySound(_sound);
            _playing = true;
            _userPaused = false;
            _startedAt = RL.GetTime();
        }

        public void Stop()
        {
            if (_hasSound)
                RL.StopSound(_sound);
            _playing = false;
            _userPaused = false;
        }

        public void Pause()
        {
            if (!_playing || _userPaused)
                return;
            _userPaused = true;
            RL.PauseSound(_sound);
        }

        public void Resume()
        {
            if (!_userPaused)
                return;
            _userPaused = false;
            RL.ResumeSound(_sound);
        }

        public void Dispose()
        {
            Stop();
            Release();
            owner._voices.Remove(this);
        }

        internal void Tick()
        {
            // A voice paused by its user is skipped because its silence is not an end.
            if (!_playing || _userPaused || !_hasSound || RL.IsSoundPlaying(_sound))
                return;
            if (Loop)
            {
                RL.PlaySound(_sound);
                _startedAt = RL.GetTime();
            }
            else
            {
                _playing = false;
            }
        }

        internal void HostPause(bool paused)
        {
            // Voices their user paused are left out, so the host's resume does not start them.
            if (!_hasSound || !_playing || _userPaused)
                return;
            if (paused)
                RL.PauseSound(_sound);
            else
                RL.ResumeSound(_sound);
        }

        private void Apply()
        {
            if (!_hasSound)
                return;
            RL.SetSoundVolume(_sound, _volume);
            RL.SetSoundPitch(_sound, _pitch);
            RL.SetSoundPan(_sound, PanToRaylib(_pan));
        }

        private void Release()
        {
            if (_hasSound)
                RL.UnloadSoundAlias(_sound);
            // Clearing the flag keeps a second release, as when Dispose is called twice, from
            // unloading the same alias again.
            _hasSound = false;
        }
    }
}
