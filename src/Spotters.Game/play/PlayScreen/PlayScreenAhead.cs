using System.Collections;
using Spotters.Engine;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// Makes what the play screen's opening needs while the match screen shows, one step a frame: its template built and
/// copied (each in parts), the target screen's template, and the assets its opening would read (the reveal's
/// settings, the level music, the effect templates, the panels' art). The timed challenge's map prepares the same
/// for its Play button. The frame that hands over to play then opens both screens from what is ready, which is work
/// enough for a frame.
/// </summary>
public static class PlayScreenAhead
{
    // Effect templates are given back by the screen that closes; these counts keep them until the next screen took its own.
    private static readonly List<Asset> s_held = [];

    /// <summary>The steps, one a frame; stops where the manager is gone.</summary>
    public static IEnumerator Prepare()
    {
        Release();
        foreach (var step in Steps())
        {
            // A step that is not done yet runs again the next frame.
            var done = false;
            while (!done)
            {
                // Gone, or opened before all was ready (its opening made the rest).
                if (!UIManager.HasInstance || UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null)
                    yield break;
                using (FrameProbe.Section("play screen ahead"))
                    done = step();
                yield return null;
            }
        }
    }

    /// <summary>Gives back the counts held for the screen's opening; the screen calls it once it holds its own.</summary>
    public static void Release()
    {
        if (AssetManager.HasInstance)
        {
            foreach (var handle in s_held)
                AssetManager.Instance.Unload(handle);
        }

        s_held.Clear();
    }

    /// <summary>Each step returns true once done.</summary>
    private static IEnumerable<Func<bool>> Steps()
    {
        yield return static () => UIManager.Instance.BuildTemplateStep(DialogID.DialgoID_UIPlayScreenDialog);
        yield return static () => UIManager.Instance.CopyAheadStep(DialogID.DialgoID_UIPlayScreenDialog);
        yield return static () => UIManager.Instance.BuildTemplateAhead(DialogID.DialogID_UIChampionshipLevelTargetDialog) || true;
        yield return static () =>
        {
            var config = UIConfigService.Instance;
            _ = config.HorCutSceneSpriteAs;
            _ = config.VerCutSceneSpriteAS;
            _ = config.AudioSettings.LevelBGM;
            _ = config.AudioSettings.OtherPlayerScoreRankUpAudioClip;
            _ = config.PriorityImageSetting;
            return true;
        };
        yield return static () =>
        {
            foreach (var path in PlayerScreenEffectPanel.TemplatePaths)
                s_held.Add(PlayScreenEffectTemplates.Load(path).Handle);
            return true;
        };
        yield return static () =>
        {
            var art = UIConfigService.Instance.CommonSpriteSetting;
            foreach (var sprite in new[] { art.OtherDifferenceToggleBg, art.OtherDifferenceToggle, art.SelfDifferenceToggleBg, art.SelfDifferenceToggle,
                art.TimeChallengeDifferenceToggleBg, art.TimeChallengeDifferenceToggle })
                PlayScreenArt.FromSetting(sprite);
            PlayScreenArt.FromSetting(art.OtherPlayerDifferencePanelBg, PlayScreenArt.PanelBorder);
            PlayScreenArt.FromSetting(art.SelfPlayerDifferencePanelBg, PlayScreenArt.PanelBorder);
            return true;
        };
    }
}
