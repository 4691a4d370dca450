/*
 * Ties each clip field to the method that draws its sound and to the settings that go with it.
 * SoundGenerator walks this table to render the WAV files and to write the manifest, so the row
 * order is also the manifest's clip order. The field name does triple work: it finds the row,
 * names the file and, with the seed, picks the clip's random stream.
 */
namespace Spotters.Content.Sound;

/// <summary>The 26 clips of the audio settings, in the settings' order; file names are the clip fields.</summary>
internal static class AudioCatalog
{
    /// <summary>
    /// Field names must be unique, because Render looks a row up with Single and throws on a
    /// duplicate; renaming one also changes the noise in that clip. Seconds fixes the buffer size
    /// before any note is mixed, so it has to cover the last note of a one-shot, whose overrun is
    /// dropped: FinishImage ends at 0.35 + 0.6 = 0.95 s and gets 1.0 s. The scale goes only into
    /// the manifest and does not alter the samples.
    /// </summary>
    public static IReadOnlyList<AudioClipDef> Clips { get; } =
    [
        new("MainBGM", "MainBGMVolumeScale", 0.5, MusicLoops.Length(MusicLoops.MainTempo), true, MusicLoops.MapTheme),
        new("LevelBGM", "LevelBGMVolumeScale", 0.45, MusicLoops.Length(MusicLoops.LevelTempo), true, MusicLoops.LevelTheme),
        new("FindFailAudioClip", "FindFailVolumeScale", 0.8, 0.4, false, SoundEffects.FindFail),
        new("LevelBeginCountDown321AudioClip", "LevelBeginCountDown321VolumeScale", 0.8, 0.2, false, SoundEffects.Tick),
        new("LevelBeginCountDown0AudioClip", "LevelBeginCountDown0VolumeScale", 0.8, 0.7, false, SoundEffects.Go),
        new("ButtonClip1", "ButtonClipVolumeScale1", 0.6, 0.12, false, SoundEffects.Button),
        new("FinishImageAudioClip", "FinishImageVolumeScale", 0.8, 1.0, false, SoundEffects.FinishImage),
        new("GetStarAudioClip", "GetStarVolumeScale", 0.8, 0.85, false, SoundEffects.GetStar),
        new("FlyStarAudioClips", "FlyStarVolumeScale", 0.6, 0.45, false, SoundEffects.FlyStar),
        new("LevelSuccessfulAudioClip", "LevelSuccessfulVolumeScale", 0.9, 1.45, false, SoundEffects.RoundWon),
        new("LevelFailAudioClip", "LevelFailVolumeScale", 0.8, 1.5, false, SoundEffects.Lost),
        new("LevelBeginAudioClip", "LevelBeginVolumeScale", 0.8, 1.3, false, SoundEffects.LevelBegin),
        new("OtherPlayerScoreRankUpAudioClip", "OtherPlayerScoreRankUpVolumeScale", 0.5, 0.26, false, SoundEffects.RankUp),
        new("DialogOpenAudioClip", "DialogOpenVolumeScale", 0.5, 0.24, false, SoundEffects.DialogOpen),
        new("DialogCloseAudioClip", "DialogCloseVolumeScale", 0.5, 0.2, false, SoundEffects.DialogClose),
        new("FindSuccessfulAudioClip", "FindSuccessfulAudioClip_VolumeScale", 0.9, 0.55, false, SoundEffects.FindSuccess),
        new("OtherPlayerFailAudioClips", "OtherPlayerFailAudioClips_VolumeScale", 0.7, 0.55, false, SoundEffects.PlayerOut),
        new("AddCoinAudioClip", "AddCoinAudioClipVolumeScale", 0.6, 0.4, false, SoundEffects.Coin),
        new("SuccessLevelCelebrateAudioClip", "SuccessLevelCelebrateAudioClipVolumeScale", 0.9, 2.1, false, SoundEffects.Celebrate),
        new("TrophyFlyStarAudioClip", "TrophyFlyStarAudioClipVolumeScale", 0.7, 0.4, false, SoundEffects.StarLand),
        new("LeaderBoardAccountAudioClip", "LeaderBoardAccountAudioClipVolumeScale", 0.8, 1.4, false, SoundEffects.Reward),
        new("PlayerLevelUpAudioClip", "PlayerLevelUpAudioClipVolumeScale", 0.8, 1.3, false, SoundEffects.LevelUp),
        new("FireworksLoopAudioClip", "FireworksLoopAudioClipVolumeScale", 0.5, 3.0, true, SoundEffects.Fireworks),
        new("TimedChallengeTenSecondCountDown", "TimedChallengeTenSecondCountDownVolumeScale", 0.8, 0.2, false, SoundEffects.TenSecondTick),
        new("TimedChallengeTenSecondZeroCountDown", "TimedChallengeTenSecondZeroCountDownVolumeScale", 0.9, 1.0, false, SoundEffects.TimeUp),
        new("TimedChallengeThirtySecondCountDown", "TimedChallengeThirtySecondCountDownVolumeScale", 0.8, 0.8, false, SoundEffects.ThirtySeconds),
    ];
}
