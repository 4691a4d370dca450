/*
 * Builds and runs the popup that lists which ranks earn how many coins. Build creates the panel
 * hidden, with a fixed set of empty rows, and hands the row texts to the component. Show copies
 * the season's tiers into those rows once and then only reactivates the panel. Update watches for
 * a pointer release outside the rectangle and closes it.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.QovEventSystem;

namespace Spotters.Game.Meta.MainScreen.LeaderBoardPanel;

/// <summary>The season's reward tiers beside the leaderboard: filled on its first showing; a touch that ends outside
/// it hides it.</summary>
public sealed class UILeaderBoardRewardPanel : Behaviour
{
    public const string PanelName = "LeaderBoardRewardPanel";
    public const int SlotCount = 8;

    public Text[] _rewardNumTMPs = [];
    public Text[] _rankRangeTMPs = [];

    /// <summary>
    /// Set only once season data was there to copy, so a Show without data still opens the panel
    /// and the next Show tries again. Once set, later changes to the rewards are not picked up.
    /// </summary>
    private bool _filled;

    public bool IsFilled => _filled;

    public void Show()
    {
        if (!_filled && LeaderBoardService.Instance.LeaderBoardData is { } season)
        {
            _filled = true;
            var tiers = season.Rewards;
            for (var i = 0; i < _rewardNumTMPs.Length; i++)
            {
                // Rows past the last tier are blanked, and tiers past the last row are not shown:
                // with 5 tiers and 8 rows, rows 5 to 7 stay empty.
                var filled = i < tiers.Count;
                _rewardNumTMPs[i].text = filled ? tiers[i].RewardCoinNum.ToString(CultureInfo.InvariantCulture) : string.Empty;
                // The two arrays are set separately and may differ in length, so the range text
                // has its own bounds check.
                if (i < _rankRangeTMPs.Length)
                    _rankRangeTMPs[i].text = filled ? RangeText(tiers[i]) : string.Empty;
            }
        }

        gameObject.SetActive(true);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowRankInfo).ShowRankInfo().Send();
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// A tier covering a single rank shows one number: 1 to 1 gives "1", while 4 to 10 gives
    /// "4-10".
    /// </summary>
    public static string RangeText(LeaderBoardReward tier) => tier.RankRangeBegin == tier.RankRangeEnd
        ? tier.RankRangeBegin.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{tier.RankRangeBegin}-{tier.RankRangeEnd}");

    protected override void Update()
    {
        if (!World.Input.WasReleased(PointerButton.Primary))
            return;
        var camera = UIRoot.For(World).Camera;
        // The pointer position is converted to the camera's screen space before the hit test, as
        // the two must share one coordinate system.
        if (!camera.RectangleContainsScreenPoint((RectTransform)transform, camera.RendererToScreen(World.Input.PointerPosition)))
            Hide();
    }

    public static UILeaderBoardRewardPanel Build(RectTransform parent, RectTransform beside)
    {
        var size = new Vector2(360, 470);
        var back = UIFactory.Panel(PanelName, parent, MainScreenArt.Load("Panels/LeftContentBgSprite_1.png", new Vector4(60)), size);
        var rt = back.rectTransform;
        // The offset is the neighbour's position plus its width and a gap of 12, read once here,
        // so the neighbour must already be laid out.
        rt.Place(Vector2.Zero, new Vector2(beside.anchoredPosition.X + beside.sizeDelta.X + 12, beside.anchoredPosition.Y), size);
        var panel = rt.Add<UILeaderBoardRewardPanel>();
        var backing = UIFactory.Image("Backing", rt, null, new Color(0.13f, 0.33f, 0.66f, 0.9f));
        backing.rectTransform.Stretch();
        backing.rectTransform.sizeDelta = new Vector2(-16, -16);
        var title = UIFactory.Label("Title", rt, "Season rewards", 30, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(320, 44));
        title.raycastTarget = false;
        var ranks = new Text[SlotCount];
        var coins = new Text[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            // Rows go down from the top edge in steps of 48: row 0 sits at -70 and row 7 at -406,
            // inside the height of 470.
            var y = -70 - (i * 48);
            ranks[i] = UIFactory.Label("Rank" + i.ToString(CultureInfo.InvariantCulture), rt, string.Empty, 26, TextAlignment.MiddleLeft, new Color(1f, 0.9f, 0.45f));
            ranks[i].rectTransform.Place(new Vector2(0, 1), new Vector2(30, y), new Vector2(150, 40));
            coins[i] = UIFactory.Label("Reward" + i.ToString(CultureInfo.InvariantCulture), rt, string.Empty, 26, TextAlignment.MiddleRight, Color.White);
            coins[i].rectTransform.Place(new Vector2(1, 1), new Vector2(-30, y), new Vector2(150, 40));
        }

        panel._rankRangeTMPs = ranks;
        panel._rewardNumTMPs = coins;
        back.gameObject.SetActive(false);
        return panel;
    }
}
