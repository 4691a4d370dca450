using System.Collections;
using Spotters.Engine;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// Makes what the play screen's opening needs while the match screen shows, one step a frame: its template built and
/// copied (each in parts), the competitors' panels on the copy, the target screen's template, and the assets its
/// opening would read (the reveal's settings, the level music, the effect templates and the fly stars on the copy,
/// the panels' art). The timed challenge's map prepares the same for its Play button. The frame that hands over to
/// play then opens both screens from what is ready, which is work enough for a frame.
/// </summary>
public static class PlayScreenAhead
{
    // Effect templates are given back by the screen that closes; these counts keep them until the next screen took its own.
    private static readonly List<Asset> s_held = [];

    /// <summary>The steps, one a frame; stops where the manager is gone.</summary>
    public static IEnumerator Prepare()
    {
        Release();
        foreach (var (name, step) in Steps())
        {
            // A step that is not done yet runs again the next frame.
            var done = false;
            while (!done)
            {
                // Gone, or opened before all was ready (its opening made the rest).
                if (!UIManager.HasInstance || UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null)
                    yield break;
                using (FrameProbe.Section("play screen ahead", name))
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
    private static IEnumerable<(string Name, Func<bool> Step)> Steps()
    {
        yield return ("template", static () => UIManager.Instance.BuildTemplateStep(DialogID.DialgoID_UIPlayScreenDialog));
        yield return ("copy", static () => UIManager.Instance.CopyAheadStep(DialogID.DialgoID_UIPlayScreenDialog));

        // The panels' art first, a sprite a frame, so making the panels reads none.
        var art = UIConfigService.Instance.CommonSpriteSetting;
        foreach (var sprite in new[] { art.OtherDifferenceToggleBg, art.OtherDifferenceToggle, art.SelfDifferenceToggleBg, art.SelfDifferenceToggle,
            art.TimeChallengeDifferenceToggleBg, art.TimeChallengeDifferenceToggle })
            yield return ("panels' art", Once(() => PlayScreenArt.FromSetting(sprite)));
        yield return ("panels' art", Once(() => PlayScreenArt.FromSetting(art.OtherPlayerDifferencePanelBg, PlayScreenArt.PanelBorder)));
        yield return ("panels' art", Once(() => PlayScreenArt.FromSetting(art.SelfPlayerDifferencePanelBg, PlayScreenArt.PanelBorder)));
        yield return ("players' panels", Once(static () =>
        {
            if (GameService.Instance.CurLevelInfo is not null && WaitingCopy() is { } copy)
                copy.MakePanelsAhead();
        }));
        // The target screen's art a sprite a frame, then its template (built at once: it is small).
        yield return ("target art", Once(static () => DialogArt.Load("Assets/GameResources/Art/Panels/ribbon_title.png")));
        yield return ("target art", Once(static () => DialogArt.Load("Assets/GameResources/Art/Icons/icon_clock.png")));
        yield return ("target template", static () => UIManager.Instance.BuildTemplateAhead(DialogID.DialogID_UIChampionshipLevelTargetDialog) || true);
        // One asset a step: a sound or an effect's template read in a frame is work enough for it.
        yield return ("reveal settings", Once(static () => _ = UIConfigService.Instance.HorCutSceneSpriteAs));
        yield return ("reveal settings", Once(static () => _ = UIConfigService.Instance.VerCutSceneSpriteAS));
        yield return ("picture settings", Once(static () => _ = UIConfigService.Instance.PriorityImageSetting));
        yield return ("level music", Once(static () => _ = UIConfigService.Instance.AudioSettings.LevelBGM));
        yield return ("rank-up sound", Once(static () => _ = UIConfigService.Instance.AudioSettings.OtherPlayerScoreRankUpAudioClip));
        yield return ("find sound", Once(static () => _ = UIConfigService.Instance.AudioSettings.FindSuccessfulAudioClip));
        yield return ("miss sound", Once(static () => _ = UIConfigService.Instance.AudioSettings.FindFailAudioClip));
        foreach (var path in PlayerScreenEffectPanel.TemplatePaths)
            yield return ("effect template", Once(() => s_held.Add(PlayScreenEffectTemplates.Load(path).Handle)));

        // With its templates read, the effects' layer makes its fly stars on the copy (the opening finds them made).
        yield return ("effects", Once(static () => WaitingCopy()?.PlayerScreenEffectPanel?.Init()));
    }

    private static UIPlayScreenDialog? WaitingCopy() =>
        UIManager.Instance.CopiedAhead(DialogID.DialgoID_UIPlayScreenDialog)?.GetComponent<UIPlayScreenDialog>();

    private static Func<bool> Once(Action step) => () =>
    {
        step();
        return true;
    };
}
