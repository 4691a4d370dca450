/*
 * Plays the real play screen through the harness and checks what follows a tap on a difference or
 * on a miss, both on the screen and in the events it sends. Each test starts its own PlayTest,
 * opens the screen, lets the target card close and waits until the first picture is up with no cut
 * scene over it, because taps before that point would not meet a playable picture. From there time
 * moves only by Run, RunFrames and RunUntil, so the animation checks sit just before and just
 * after a computed moment. PassTargetCard is shared with the other play screen tests.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>What a find shows on the real play screen: the "+N", the row's flying tick, the prop's flight.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenEffectTests
{
    /// <summary>
    /// Follows one picture from its first finds to the reveal of the next one. The steps depend on
    /// each other: the pop-ups must be free before the reuse check, and the picture must be down to
    /// one difference before the last flight is timed.
    /// </summary>
    [Fact]
    public void FindsPopTheirPointsFlyTheirTicksIntoTheRowAndTheLastTickHoldsTheTransitionForItsCircle()
    {
        using var play = new PlayTest();
        play.StartUp();
        Assert.DoesNotContain(play.LogLines, l => l.Contains("not built yet", StringComparison.Ordinal));
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");

        // The row holds the picture's differences in the pictures' order.
        var slot = play.Game.CurLevelRoundImageInfo!;
        // These ids are the expected order of the row, and the later steps tap by them, so ids[0]
        // to ids[2] are three different differences that are still unfound here.
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        var row = screen.PlayerCurImageDifferencePanel!;
        Assert.Equal(ids, row.Toggles.Where(t => t.gameObject.activeSelf).Select(t => t.DifferencePointId));
        Assert.All(row.Toggles, t => Assert.False(t.IsOn));

        // Two quick finds: two pop-ups at once, each with what its find gained; both free again after 1.1 s.
        var self = ScoreboardService.Instance.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)!;
        var gains = new List<string>();
        foreach (var id in ids.Take(2))
        {
            // The gain is read as the score after the tap minus the score before it, so each label
            // is compared with what its own find earned. The first find must give exactly +2.
            var before = self.Score;
            PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, id);
            gains.Add("+" + (self.Score - before).ToString(CultureInfo.InvariantCulture));
            var toggle = row.Toggles.First(t => t.DifferencePointId == id);
            Assert.True(toggle.IsOn && toggle.IsAnimating);
        }

        var scores = screen.AddScorePanel!;
        Assert.Equal((2, 2), (scores.Items.Count, scores.BusyCount));
        Assert.Equal(gains, scores.Items.Select(i => i.Label));
        Assert.Equal("+2", gains[0]);
        play.Run(AddScoreAnimItem.Life + 0.1);
        Assert.Equal(0, scores.BusyCount);
        // The ticks may outlast the pop-ups, so they get another 0.4 s. A landed tick must leave
        // nothing behind: animation off, image back at scale one and tail effect back at its local
        // zero.
        play.Run(0.4);
        Assert.All(row.Toggles.Where(t => ids.Take(2).Contains(t.DifferencePointId)),
            t => Assert.Equal((false, Vector3.One, Vector3.Zero), (t.IsAnimating, t._toggleImage!.localScale, t._toggleTailEffect!.transform.localPosition)));
        // A third find after both pop-ups are free must reuse one of them: the list stays at two
        // items and only one is busy.
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, ids[2]);
        Assert.Equal((2, 1), (scores.Items.Count, scores.BusyCount));

        // The picture's last find: its tick circles the row before landing, and the circle closes only after it.
        var list = play.Game.PlayerCurImageComplementaryList!;
        // Each tap must take its point out of ListA, so ListA[0] is read afresh on each pass. The
        // loop stops with one difference left, whose find ends the picture.
        while (list.ListACount > 1)
            PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, list.ListA[0]);
        // Lets the earlier ticks finish, so that only the last one is moving when its flight is
        // timed.
        play.Run(1.5);
        var last = list.ListA[0];
        var lastToggle = row.Toggles.First(t => t.DifferencePointId == last);
        // Computed before the tap, while the toggle is at rest. The circling alone takes 1 s, so a
        // result above 1.1 means that the straight parts add at least 0.1 s.
        var expected = ExpectedLastFlight(screen, lastToggle, last);
        Assert.True(expected > 1.1f);
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, last);
        // Stops 0.15 s short of the landing, when the cut scene must still be waiting for the
        // tick. The 0.3 s run below then ends 0.15 s past the landing, with the circle partly
        // closed and the badge not yet shown.
        play.Run(expected - 0.15);
        Assert.False(screen.CutScenePanel!.IsShown);
        Assert.True(lastToggle.IsAnimating);
        play.Run(0.3);
        var cut = screen.CutScenePanel;
        Assert.True(cut.IsShown);
        Assert.InRange(cut.CircleOpening, 0.05f, 0.45f);
        Assert.False(cut._cutSceneStep1FindSucc!.gameObject.activeSelf);

        // The circle closes in half a second, then the badge pops; the next picture is revealed frame by frame in
        // its layout's area of the screen.
        play.Run(0.5);
        // About 0.65 s have passed since the landing, more than the half second the circle needs,
        // so the opening must be exactly zero and the badge active.
        Assert.Equal((0f, true), (cut.CircleOpening, cut._cutSceneStep1FindSucc.gameObject.activeSelf));
        play.RunUntil(() => cut._cutSceneStep2Trans!.gameObject.activeInHierarchy, "the reveal", 3);
        var layout = screen.CurImageLayout;
        var side = layout == ImageLayout.Horizonal;
        var area = cut._cutSceneStep2Trans!;
        var screenRect = cut._screenRect!;
        Assert.Equal(side ? CutScenePanel.HorizonalStep2Size : CutScenePanel.VerticalStep2Size, area.sizeDelta);
        // The area's world position is brought into the screen rectangle's own space, because the
        // expected position is a constant in that space. Half a unit of distance is allowed.
        var at = screenRect.InverseTransformPoint(area.position);
        Assert.True(Vector2.Distance(side ? CutScenePanel.HorizonalStep2Position : CutScenePanel.VerticalStep2Position, new Vector2(at.X, at.Y)) < 0.5f);
        Assert.Equal(8, cut._spriteAnimation!.frames.Count);
        var frames = 8 / CutScenePanel.FrameRate;
        // The reveal lasts as long as its eight frames plus the layout's own animation time. It
        // must still be up 0.1 s before that end and gone 0.1 s after it.
        play.Run(frames + CutScenePanel.GetCutScreenStep2AnimDuration(layout) - 0.1);
        Assert.True(cut.IsShown);
        play.Run(0.2);
        Assert.False(cut.IsShown || cut.IsInCutSceneAnim);
    }

    /// <summary>
    /// Covers the prop flight first and then calls the effect layer directly, since its star,
    /// difference and splash effects can be checked without playing on to the moments that use
    /// them.
    /// </summary>
    [Fact]
    public void APropFoundWithADifferenceFliesToTheDailyChallengeHookAndTheLayersFurtherEffectsCallBackOnce()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");

        var id = play.Game.PlayerCurImageComplementaryList!.ListA[0];
        // The prop is planted on the point before the tap, as the find looks it up. LandedProps
        // stays empty while prop 2 flies and holds it once when it lands.
        play.Game.CurImageDiffPointPropDistribute[id] = 2;
        PlayScreenTests.TapPoint(play, screen.DifferenceItem!, id);
        Assert.Empty(screen.LandedProps);
        play.Run(3);
        Assert.Equal([2], screen.LandedProps);

        var effects = screen.PlayerScreenEffectPanel!;
        var from = screen.BaseDifferenceItem!.transform.position;
        var to = screen.LevelStarPanel!.transform.position;
        // Counters instead of flags, so that a callback that runs twice shows up as 2 and fails
        // the check. Index 0 belongs to the star, index 1 to the difference flight.
        var calls = new int[2];
        effects.PlayFlyStarEffect(1, from, to, () => calls[0]++);
        effects.PlayFlyDifferenceEffect(to, from, () => calls[1]++);
        var star = effects.FlyStars[1]!;
        play.RunFrames(2);
        Assert.True(star.activeSelf);
        // With the two frames above, this stops a little under 0.2 s before the flights end, so
        // neither callback may have run. The next 0.3 s carries both past their end.
        play.Run(PlayerScreenEffectPanel.FlyDuration - 0.2);
        Assert.Equal([0, 0], calls);
        play.Run(0.3);
        Assert.Equal([1, 1], calls);
        Assert.False(star.activeSelf);
        Assert.True(Vector3.Distance(to, star.transform.position) < 0.05f);

        var splash = effects.PlayFindDifferenceSucc(new Vector2(960, 540))!;
        Assert.True(ObjectPool.IsSpawned(splash));
        // The splash must stand at full scale once it has grown. After the hold and one more grow
        // time it must be back in the pool, which IsSpawned tells.
        play.Run(PlayerScreenEffectPanel.SuccGrowSeconds + 0.05);
        Assert.Equal(Vector3.One, splash.transform.localScale);
        play.Run(PlayerScreenEffectPanel.SuccHoldSeconds + PlayerScreenEffectPanel.SuccGrowSeconds);
        Assert.False(ObjectPool.IsSpawned(splash));
    }

    /// <summary>The target card closes itself before the first picture shows.</summary>
    internal static void PassTargetCard(PlayTest play) =>
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);

    /// <summary>The last tick's flight computed from the toggle's geometry: to the circle at 4 pi world units a second,
    /// once round it in a second, then home.</summary>
    private static float ExpectedLastFlight(UIPlayScreenDialog screen, DifferenceToggle toggle, int pointId)
    {
        // The flight starts from the notice position of the found difference on the base picture,
        // so the expected time changes with the point that is left last.
        var origin = screen.BaseDifferenceItem!.GetDifferenceItem(pointId)!.GetNoticePos();
        var centre = toggle._circleCenter!.position;
        // The circle has a radius of 2 units. At 150 degrees the tick joins it at about (-1.73, 1)
        // from the centre, and at -198 degrees it leaves at about (-1.90, 0.62), a turn of 348
        // degrees.
        var start = centre + (2f * new Vector3(MathF.Cos(150f * MathF.PI / 180f), MathF.Sin(150f * MathF.PI / 180f), 0));
        var end = centre + (2f * new Vector3(MathF.Cos(-198f * MathF.PI / 180f), MathF.Sin(-198f * MathF.PI / 180f), 0));
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        // Distances ignore z. At 4 pi, about 12.57 units a second, a way in of 6.28 units and a
        // way home of 3.14 would give 0.5 + 1 + 0.25 = 1.75 s.
        return (Flat(origin, start) / (4 * MathF.PI)) + 1f + (Flat(end, toggle.transform.position) / (4 * MathF.PI));
    }
}

/// <summary>The play screen's own behaviour events in the guided level, in the order a new player causes them.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayScreenTrackingTests
{
    /// <summary>
    /// The checks follow the order of the events: the load is reported once when the screen opens,
    /// the picture's start only after the target card is gone, then the misses and the hint click.
    /// </summary>
    [Fact]
    public void TheScreenReportsItsLoadItsFirstPictureAMissAndAHintClick()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        var load = Assert.Single(play.Sent(QovEventNameConstant.SuccessLoadLevel));
        Assert.Equal(play.Game.GameFrom, load.from);
        Assert.Empty(play.Sent(QovEventNameConstant.StartPlayPicture));
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");

        var start = Assert.Single(play.Sent(QovEventNameConstant.StartPlayPicture));
        Assert.Equal((play.Game.CurLevelRoundImageInfo!.ImageId, 0L), (start.start_image_id, start.loading_time));
        Assert.Contains(play.Sent("user_guide"), e => string.Equals(e.guide_moment, GuideEventValueConstant.Complete1Loading, StringComparison.Ordinal));

        // Error finds are compared with the count taken here, so any counted earlier do not
        // matter. The two misses must add exactly two.
        var errorFinds = play.Counted(Spotters.Game.Tracker.EventNameConstant.ErrorFind).Count;
        for (var i = 1; i <= 2; i++)
        {
            // Each miss sends its own mark event, and the newest is read. Its show_times goes 1, 2
            // while the number of unfound differences stays that of the list, since a miss finds
            // nothing.
            PlayScreenTests.TapPicturePoint(play, screen.BaseDifferenceItem!, PlayScreenTests.MissPoint(play));
            var mark = play.Sent(QovEventNameConstant.ShowWrongMark)[^1];
            Assert.Equal((i, play.Game.PlayerCurImageComplementaryList!.ListACount), (mark.show_times, mark.diff_unfound_num));
        }

        Assert.Equal(errorFinds + 2, play.Counted(Spotters.Game.Tracker.EventNameConstant.ErrorFind).Count);
        play.Tap("PromptButton");
        var click = Assert.Single(play.Sent(QovEventNameConstant.ClickCoinTips));
        Assert.Equal(play.Game.ChallengeWay, click.challenge_way);
    }
}
