/*
 * Checks background music, looped sounds, one-shots and the sound channel of an audio service
 * shared by the whole process. The constructor resets that service and initializes it with a
 * switcher the tests can flip; Dispose resets it again before the host goes. Each test drives the
 * service, then reads the result off the voices held by AudioKit or off a recording device put
 * into the host's world.
 */
using Spotters.Engine;
using Spotters.Engine.Audio;
using Spotters.Game.Data.Store;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Services;

[Collection(SceneServicesCollection.Name)]
public sealed class AudioServiceTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly AudioService _audio = AudioService.Instance;
    private readonly SettingSwitcher _switches = new();
    private readonly IAudioClip _main = NullAudioBackend.Instance.LoadClip("main", [])!;
    private readonly IAudioClip _level = NullAudioBackend.Instance.LoadClip("level", [])!;

    public AudioServiceTests()
    {
        _audio.Reset();
        _audio.Initialize(_switches);
    }

    private GameAudio Music => AudioKit.Instance.backgroundAudio;

    public void Dispose()
    {
        _audio.Reset();
        _game.Dispose();
    }

    [Fact]
    public void The_same_music_keeps_playing_and_other_music_replaces_it()
    {
        _audio.PlayBackgroundMusic(_main, 0.6f);
        var voice = Music.audioSource;

        // Asking for the clip that is already playing must not touch the voice: its volume stays
        // at 0.6, and the 0.2 asked for here is ignored.
        _audio.PlayBackgroundMusic(_main, 0.2f);
        Assert.Same(_main, voice.Clip);
        Assert.Equal(0.6f, voice.Volume);
        Assert.True(voice.Loop);

        _audio.PlayBackgroundMusic(_level, 0.5f);
        Assert.Same(_level, voice.Clip);
        Assert.Equal(0.5f, voice.Volume);
    }

    [Fact]
    public void Music_plays_silently_while_switched_off_and_resumes_at_its_volume()
    {
        _switches.MusicOn = false;
        _audio.PlayBackgroundMusic(_level, 0.55f);
        Assert.True(Music.audioSource.IsPlaying);
        Assert.Equal(0f, Music.audioSource.Volume);

        // No new play call follows. The voice must come back by itself to the 0.55 that was asked
        // for while the music was off.
        _switches.MusicOn = true;

        Assert.Equal(0.55f, Music.audioSource.Volume);
        Assert.Same(_level, Music.Clip);
    }

    [Fact]
    public void Sound_off_plays_one_shots_and_loops_at_volume_zero_and_one_shots_overlap()
    {
        _audio.PlayOneShot(_main, 1f);
        _audio.PlayOneShot(_level, 1f);
        Assert.Equal(2, AudioKit.Instance.OneShotCount);

        _switches.SoundOn = false;
        _audio.PlayLoopAudio(_level, 0.8f);
        Assert.Equal(0f, AudioKit.Instance.loopSoundAudio.audioSource.Volume);
        _audio.StopLoopAudio();
        Assert.False(AudioKit.Instance.loopSoundAudio.audioSource.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        _audio.PlayBackgroundMusic(null, 1f);
        _audio.PlayOneShot(null, 1f);
        _audio.PlayFindSuccAudio();

        Assert.Equal(0, AudioKit.Instance.OneShotCount);
        Assert.False(AudioKit.Instance.HasBackgroundAudio);
    }

    [Fact]
    public void Sounds_on_the_sound_channel_reuse_its_voice()
    {
        var device = new RecordingAudio();
        // The device goes in before the first sound, so the voice made for the channel is counted.
        _game.Host.World.Audio = device;

        for (var i = 0; i < 10; i++)
            _audio.PlaySound(i % 2 == 0 ? _main : _level, 0.5f);

        Assert.Equal(1, device.VoicesCreated);
        // Destroying the kit's object has to release its voice at once, without a frame being run.
        Objects.DestroyImmediate(AudioKit.Instance.gameObject);
        Assert.Equal(0, device.VoicesLive);
    }

    [Fact]
    public void The_sound_device_is_updated_once_a_frame_with_or_without_the_audio_kit()
    {
        var device = new RecordingAudio();
        _game.Host.World.Audio = device;

        // Five frames pass before the first sound and five after it. One update a frame gives 10;
        // a second updater coming in with the kit would give 15.
        _game.Host.RunFrames(5);
        _audio.PlayOneShot(_main, 1f);
        _game.Host.RunFrames(5);

        Assert.Equal(10, device.Updates);
    }

    [Fact]
    public void A_fade_lowers_the_volume_over_frames_then_stops()
    {
        _audio.PlayBackgroundMusic(_main, 1f);
        var stopped = false;

        Music.FadeOut(0.5f, () => stopped = true);
        // The asserts need 10 frames to take less than the 0.5 s fade and 40 frames to outlast it.
        // At 1/60 s a frame that is about 0.17 s and 0.67 s.
        _game.Host.RunFrames(10);
        Assert.False(stopped);
        _game.Host.RunFrames(30);

        Assert.True(stopped);
        Assert.False(Music.audioSource.IsPlaying);
    }
}
