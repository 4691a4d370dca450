/*
 * Maps each sound of the game to a clip path, a volume scale and a property that yields the loaded
 * clip. Paths and scales are plain fields meant to be filled from JSON, while the clip properties
 * stay out of the JSON and all go through Clip. That method looks in a cache keyed by property
 * name, then loads through AssetManager and remembers the result. Fill the paths before the first
 * read of a clip, because a cached clip is returned without looking at its path again.
 */
using System.Text.Json.Serialization;
using Spotters.Engine.Audio;

namespace Spotters.Game.Data.Assets;

/// <summary>The 26 sounds of the game, each a clip path and a volume scale from 0 to 1. Clips load on first read and stay loaded.</summary>
public sealed class AudioSetting
{
    /// <summary>
    /// Keyed by clip property name, not by path, so two sounds that share a file still have an
    /// entry each. A null value marks a load that gave nothing and is treated like a missing entry.
    /// </summary>
    private readonly Dictionary<string, IAudioClip?> _clips = new(StringComparer.Ordinal);

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("MainBGM")]
    public string? MainBGMPath;

    /// <summary>
    /// Stays 1 when the JSON has no such key. The scale is only stored here; Clip does not apply
    /// it, so whoever plays the sound has to.
    /// </summary>
    [JsonPropertyName("MainBGMVolumeScale")]
    public float MainBGMVolumeScale = 1f;

    /// <summary>
    /// JsonIgnore is needed twice over: the path field already uses the JSON name "MainBGM", which
    /// would clash with this property, and serializing the property would load the clip.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? MainBGM => Clip(MainBGMPath, nameof(MainBGM));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelBGM")]
    public string? LevelBGMPath;

    [JsonPropertyName("LevelBGMVolumeScale")]
    public float LevelBGMVolumeScale = 1f;

    /// <summary>
    /// The nameof argument is the cache key and must be this property's own name; repeating another
    /// property's name would return that one's clip once it is cached.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? LevelBGM => Clip(LevelBGMPath, nameof(LevelBGM));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("FindFailAudioClip")]
    public string? FindFailAudioClipPath;

    /// <summary>
    /// The JSON key leaves out "AudioClip", unlike the path key "FindFailAudioClip". Scale keys
    /// follow no single pattern in this class, so copy them exactly; a key that does not match
    /// leaves the scale at 1.
    /// </summary>
    [JsonPropertyName("FindFailVolumeScale")]
    public float FindFailVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? FindFailAudioClip => Clip(FindFailAudioClipPath, nameof(FindFailAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelBeginCountDown321AudioClip")]
    public string? LevelBeginCountDown321AudioClipPath;

    [JsonPropertyName("LevelBeginCountDown321VolumeScale")]
    public float LevelBeginCountDown321VolumeScale = 1f;

    /// <summary>
    /// Separate from LevelBeginCountDown0AudioClip below, with its own path, scale and cache entry,
    /// so loading one does not load the other.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? LevelBeginCountDown321AudioClip => Clip(LevelBeginCountDown321AudioClipPath, nameof(LevelBeginCountDown321AudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelBeginCountDown0AudioClip")]
    public string? LevelBeginCountDown0AudioClipPath;

    [JsonPropertyName("LevelBeginCountDown0VolumeScale")]
    public float LevelBeginCountDown0VolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? LevelBeginCountDown0AudioClip => Clip(LevelBeginCountDown0AudioClipPath, nameof(LevelBeginCountDown0AudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("ButtonClip1")]
    public string? ButtonClip1Path;

    /// <summary>
    /// The number comes last here, after "VolumeScale", while the clip itself is "ButtonClip1".
    /// </summary>
    [JsonPropertyName("ButtonClipVolumeScale1")]
    public float ButtonClipVolumeScale1 = 1f;

    [JsonIgnore]
    public IAudioClip? ButtonClip1 => Clip(ButtonClip1Path, nameof(ButtonClip1));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("FinishImageAudioClip")]
    public string? FinishImageAudioClipPath;

    [JsonPropertyName("FinishImageVolumeScale")]
    public float FinishImageVolumeScale = 1f;

    /// <summary>
    /// The first read does the load inside the getter, so reading the property ahead of time moves
    /// that cost away from the moment the sound is needed.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? FinishImageAudioClip => Clip(FinishImageAudioClipPath, nameof(FinishImageAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("GetStarAudioClip")]
    public string? GetStarAudioClipPath;

    [JsonPropertyName("GetStarVolumeScale")]
    public float GetStarVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? GetStarAudioClip => Clip(GetStarAudioClipPath, nameof(GetStarAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("FlyStarAudioClips")]
    public string? FlyStarAudioClipsPath;

    [JsonPropertyName("FlyStarVolumeScale")]
    public float FlyStarVolumeScale = 1f;

    /// <summary>
    /// One clip in spite of the plural name: the path field holds a single string, which goes to
    /// Clip whole and is not split.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? FlyStarAudioClips => Clip(FlyStarAudioClipsPath, nameof(FlyStarAudioClips));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelSuccessfulAudioClip")]
    public string? LevelSuccessfulAudioClipPath;

    [JsonPropertyName("LevelSuccessfulVolumeScale")]
    public float LevelSuccessfulVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? LevelSuccessfulAudioClip => Clip(LevelSuccessfulAudioClipPath, nameof(LevelSuccessfulAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelFailAudioClip")]
    public string? LevelFailAudioClipPath;

    [JsonPropertyName("LevelFailVolumeScale")]
    public float LevelFailVolumeScale = 1f;

    /// <summary>
    /// Null when the path is empty or the load gives nothing, as with the other clip properties, so
    /// callers must check before playing.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? LevelFailAudioClip => Clip(LevelFailAudioClipPath, nameof(LevelFailAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LevelBeginAudioClip")]
    public string? LevelBeginAudioClipPath;

    [JsonPropertyName("LevelBeginVolumeScale")]
    public float LevelBeginVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? LevelBeginAudioClip => Clip(LevelBeginAudioClipPath, nameof(LevelBeginAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("OtherPlayerScoreRankUpAudioClip")]
    public string? OtherPlayerScoreRankUpAudioClipPath;

    [JsonPropertyName("OtherPlayerScoreRankUpVolumeScale")]
    public float OtherPlayerScoreRankUpVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? OtherPlayerScoreRankUpAudioClip => Clip(OtherPlayerScoreRankUpAudioClipPath, nameof(OtherPlayerScoreRankUpAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("DialogOpenAudioClip")]
    public string? DialogOpenAudioClipPath;

    [JsonPropertyName("DialogOpenVolumeScale")]
    public float DialogOpenVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? DialogOpenAudioClip => Clip(DialogOpenAudioClipPath, nameof(DialogOpenAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("DialogCloseAudioClip")]
    public string? DialogCloseAudioClipPath;

    [JsonPropertyName("DialogCloseVolumeScale")]
    public float DialogCloseVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? DialogCloseAudioClip => Clip(DialogCloseAudioClipPath, nameof(DialogCloseAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("FindSuccessfulAudioClip")]
    public string? FindSuccessfulAudioClipPath;

    /// <summary>
    /// This key and the one for OtherPlayerFailAudioClips have an underscore before "VolumeScale";
    /// renaming the field alone is harmless to the JSON, but changing the attribute is not.
    /// </summary>
    [JsonPropertyName("FindSuccessfulAudioClip_VolumeScale")]
    public float FindSuccessfulAudioClip_VolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? FindSuccessfulAudioClip => Clip(FindSuccessfulAudioClipPath, nameof(FindSuccessfulAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("OtherPlayerFailAudioClips")]
    public string? OtherPlayerFailAudioClipsPath;

    [JsonPropertyName("OtherPlayerFailAudioClips_VolumeScale")]
    public float OtherPlayerFailAudioClips_VolumeScale = 1f;

    /// <summary>
    /// Also a single clip despite the plural name.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? OtherPlayerFailAudioClips => Clip(OtherPlayerFailAudioClipsPath, nameof(OtherPlayerFailAudioClips));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("AddCoinAudioClip")]
    public string? AddCoinAudioClipPath;

    /// <summary>
    /// From here to the fireworks sound the scale key is the full clip name followed by
    /// "VolumeScale".
    /// </summary>
    [JsonPropertyName("AddCoinAudioClipVolumeScale")]
    public float AddCoinAudioClipVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? AddCoinAudioClip => Clip(AddCoinAudioClipPath, nameof(AddCoinAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("SuccessLevelCelebrateAudioClip")]
    public string? SuccessLevelCelebrateAudioClipPath;

    [JsonPropertyName("SuccessLevelCelebrateAudioClipVolumeScale")]
    public float SuccessLevelCelebrateAudioClipVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? SuccessLevelCelebrateAudioClip => Clip(SuccessLevelCelebrateAudioClipPath, nameof(SuccessLevelCelebrateAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("TrophyFlyStarAudioClip")]
    public string? TrophyFlyStarAudioClipPath;

    [JsonPropertyName("TrophyFlyStarAudioClipVolumeScale")]
    public float TrophyFlyStarAudioClipVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? TrophyFlyStarAudioClip => Clip(TrophyFlyStarAudioClipPath, nameof(TrophyFlyStarAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("LeaderBoardAccountAudioClip")]
    public string? LeaderBoardAccountAudioClipPath;

    [JsonPropertyName("LeaderBoardAccountAudioClipVolumeScale")]
    public float LeaderBoardAccountAudioClipVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? LeaderBoardAccountAudioClip => Clip(LeaderBoardAccountAudioClipPath, nameof(LeaderBoardAccountAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("PlayerLevelUpAudioClip")]
    public string? PlayerLevelUpAudioClipPath;

    [JsonPropertyName("PlayerLevelUpAudioClipVolumeScale")]
    public float PlayerLevelUpAudioClipVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? PlayerLevelUpAudioClip => Clip(PlayerLevelUpAudioClipPath, nameof(PlayerLevelUpAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("FireworksLoopAudioClip")]
    public string? FireworksLoopAudioClipPath;

    [JsonPropertyName("FireworksLoopAudioClipVolumeScale")]
    public float FireworksLoopAudioClipVolumeScale = 1f;

    /// <summary>
    /// Only the clip is supplied; nothing here makes it repeat, so looping is up to the player of
    /// the sound.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? FireworksLoopAudioClip => Clip(FireworksLoopAudioClipPath, nameof(FireworksLoopAudioClip));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("TimedChallengeTenSecondCountDown")]
    public string? TimedChallengeTenSecondCountDownPath;

    /// <summary>
    /// The timed challenge sounds have no "AudioClip" in their names, so their scale keys have none
    /// either.
    /// </summary>
    [JsonPropertyName("TimedChallengeTenSecondCountDownVolumeScale")]
    public float TimedChallengeTenSecondCountDownVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? TimedChallengeTenSecondCountDown => Clip(TimedChallengeTenSecondCountDownPath, nameof(TimedChallengeTenSecondCountDown));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("TimedChallengeTenSecondZeroCountDown")]
    public string? TimedChallengeTenSecondZeroCountDownPath;

    [JsonPropertyName("TimedChallengeTenSecondZeroCountDownVolumeScale")]
    public float TimedChallengeTenSecondZeroCountDownVolumeScale = 1f;

    /// <summary>
    /// Differs from TimedChallengeTenSecondCountDown only by "Zero"; take care to pair each clip
    /// with its own scale.
    /// </summary>
    [JsonIgnore]
    public IAudioClip? TimedChallengeTenSecondZeroCountDown => Clip(TimedChallengeTenSecondZeroCountDownPath, nameof(TimedChallengeTenSecondZeroCountDown));

    /// <summary>Project path of the clip.</summary>
    [JsonPropertyName("TimedChallengeThirtySecondCountDown")]
    public string? TimedChallengeThirtySecondCountDownPath;

    [JsonPropertyName("TimedChallengeThirtySecondCountDownVolumeScale")]
    public float TimedChallengeThirtySecondCountDownVolumeScale = 1f;

    [JsonIgnore]
    public IAudioClip? TimedChallengeThirtySecondCountDown => Clip(TimedChallengeThirtySecondCountDownPath, nameof(TimedChallengeThirtySecondCountDown));

    /// <summary>
    /// Returns the clip for one property, loading it on first use. For example, the first read of
    /// MainBGM finds no entry, loads MainBGMPath and stores the clip under "MainBGM"; the second
    /// read returns the stored clip, even if MainBGMPath has changed in between.
    /// </summary>
    private IAudioClip? Clip(string? path, string field)
    {
        // The null check makes an earlier load that returned null run again on the next read,
        // instead of leaving the sound missing for good.
        if (_clips.TryGetValue(field, out var cached) && cached is not null)
            return cached;
        if (string.IsNullOrEmpty(path))
        {
            // Nothing is cached on this path, so each read with an empty path reports again, and a
            // path assigned later is picked up by the next read.
            SettingsLookup.Report(nameof(AudioSetting), field);
            return null;
        }

        // LoadKept rather than a counted load, since this class has no step that releases clips.
        var clip = AssetManager.Instance.LoadKept<IAudioClip>(path);
        // The indexer overwrites, which a retry needs: the key may already be there with null, and
        // Add would throw on it.
        _clips[field] = clip;
        return clip;
    }
}
