/*
 * Follows one difference on the real play screen from its tutorial prompt to its found state. The
 * point under the guide arrow is sampled at set times of its colour swing, then tapped and checked
 * on both pictures. The waits must keep their order: the card closes, the picture shows, then the
 * arrow appears, which is the moment the samples are timed from. A notice is an ellipse or a
 * rectangle, so the expected values are picked by that shape.
 */
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>A difference's notice on the real play screen: the prompt's colour swing, the found pop and colours.</summary>
[Collection(PlayCollection.Name)]
public sealed class DifferencePointTests
{
    [Fact]
    public void APromptSwingsOnItsCurveBetweenTheSettingsColoursAndATappedPointPopsInTheSettingsGreen()
    {
        using var play = new PlayTest();
        play.Launch();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        play.RunUntil(() => screen.GuidePanel!.IsDifferenceArrowShowing, "the tutorial arrow");
        var colors = UIConfigService.Instance.ColorSetting;
        var id = screen.GuidePanel!.CurGuidePoint!.ID;
        var item = screen.DifferenceItem!.GetDifferenceItem(id)!;
        var ellipse = item.ImageDifferenceNoticeType == ImageDifferenceNoticeType.Ellips;
        Color Now() => ellipse ? item.RingColor : item.RectColor;

        // A quarter of the way through the swing the colour is where the curve has it, not a straight blend.
        play.Run(0.3);
        // The swing is taken as 1.2 s long: 0.3 s is 0.25 of it, and the 0.9 s run below reaches
        // its end.
        var expected = Mix(colors.NoticeColorAnim1, colors.NoticeColorAnim2, item._noticeColorAnimCurve.Evaluate(0.25f));
        AssertClose(expected, Now());
        // Without this, a curve close to a straight line would satisfy the check above too; the
        // 0.03 gap is wider than the 0.02 tolerance used there.
        Assert.True(MathF.Abs(Mix(colors.NoticeColorAnim1, colors.NoticeColorAnim2, 0.25f).R - Now().R) > 0.03f, "the swing is a straight blend");
        play.Run(0.9);
        AssertClose(colors.NoticeColorAnim2, Now(), 0.04f);

        // The tap: the tapped item plays its found state; both pictures show the settings' green.
        PlayScreenTests.TapPoint(play, screen.DifferenceItem!, id);
        Assert.Equal(ellipse ? DifferencePointItem.EllipseFoundState : DifferencePointItem.RectFoundState, item._animator!.CurrentStateName);
        Assert.True(item._animator.enabled);
        foreach (var found in new[] { item, screen.BaseDifferenceItem!.GetDifferenceItem(id)! })
        {
            Assert.True(found.IsFound);
            // The tolerance is tight because a found point must have left the swing and hold the
            // settled colour.
            AssertClose(ellipse ? colors.CircleNoticeGreenColor : colors.RectNoticeGreenColor, ellipse ? found.RingColor : found.RectColor, 0.001f);
        }

        play.Run(DifferencePointItem.FoundAnimTime + 0.1);
        var notice = ellipse ? item._circleNoticeTrans! : item._rectNotice!.rectTransform;
        Assert.Equal(1f, notice.localScale.X, 2);
    }

    /// <summary>
    /// Blends each channel without clamping t: from 0.2 to 0.6 at t = 0.25 gives 0.3, and a curve
    /// value above 1 would overshoot.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Alpha is not compared; a channel that is off by exactly the tolerance still passes.
    /// </summary>
    private static void AssertClose(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected}, got {actual}");
}
