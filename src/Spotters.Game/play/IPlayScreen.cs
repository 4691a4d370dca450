using Spotters.Game.Data.Content;

namespace Spotters.Game.Play;

/// <summary>
/// What the level flow asks of the open play screen (dialog 1). The game service finds it through the dialog
/// manager; while no screen implementing it is open, the flow goes on without the screen's animations.
/// </summary>
public interface IPlayScreen
{
    /// <summary>Shows the player's find; answers how long its animation runs, the delay before the picture's transition.</summary>
    float OnPlayerFindDifference(int imageId, int differenceId, int addScore, bool clickOriginDifferenceItem, int propId);

    void OnPlayerCompleteImage(LevelRoundImageInfo levelRoundImageInfo, int levelId, int roundIndex);

    /// <summary>Runs the picture-finished transition after <paramref name="animTime"/>, then <paramref name="continuation"/>.</summary>
    void PlayFinishImageAnim(float animTime, Action continuation);

    void PlayLoadingImageAnim();

    void ChangeImageRefreshDialog();

    void ChangeRoundRefreshDialog();

    /// <summary>The transition still shows the next picture's loading.</summary>
    bool IsLoading { get; }

    /// <summary>The screen plays the level's end itself; when not, the flow ends the level as it does with no screen.</summary>
    bool PlaysLevelEnd { get; }
}
