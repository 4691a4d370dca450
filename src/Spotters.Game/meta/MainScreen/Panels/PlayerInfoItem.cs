/*
 * Runs the popup that tells the player how far the next level is and what it pays. Show caches the
 * transform and camera, fills the texts, activates the object and notes the frame; from then on
 * Update watches for released touches or clicks and hides the popup when one lands outside its
 * rectangle. RefreshItem takes its numbers from UserData and the level table, and RewardCoins
 * turns the level's reward row into a coin count. Build lays out the panel and assigns the text
 * fields RefreshItem writes to.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>The popup under the level panel: the next level, the experience still needed and the coins the next
/// level-up pays. A touch that ends outside it hides it.</summary>
public sealed class PlayerInfoItem : Behaviour
{
    public const string PopupName = "PlayerInfoItem";
    public const string ScoreDetailFormat = "( Scored {0} of {1} )";

    /// <summary>
    /// Parsed once and shared, so a refresh does not parse the format text again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_scoreDetail = System.Text.CompositeFormat.Parse(ScoreDetailFormat);

    public Text? _nextLevelTMP;
    public Text? _scoreToNextLevelTMP;
    public Text? _scoreDetailTMP;
    public Text? _rewardCoinNum;

    private RectTransform? _rectTransform;
    private UICamera? _main;
    /// <summary>
    /// The frame of the latest Show, -1 before the first one. Update skips that frame.
    /// </summary>
    private long _shownFrame = -1;

    public bool activeSelf => gameObject.activeSelf;

    public void Show()
    {
        // Resolved on the first Show and kept. Update does nothing while either this or the camera
        // is null.
        _rectTransform ??= (RectTransform)transform;
        _main ??= UIRoot.For(World).Camera;
        // Filled before activation, so the popup does not appear with the numbers of an earlier
        // showing.
        RefreshItem();
        gameObject.SetActive(true);
        _shownFrame = World.Time.FrameCount;
        // The event carries the level being worked towards: a player at level 4 reports 5, and
        // with no user loaded it reports 1.
        var next = (GameService.Instance.UserData?.PlayerLevel ?? 0) + 1;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowCharacterInfo).ShowCharacterInfo(next).Send();
    }

    public void Hide() => gameObject.SetActive(false);

    public void RefreshItem()
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        var row = DataManager.Instance.GetUserLevelInfo(user.PlayerLevel);
        // A level without a table row shows 0 as its requirement.
        var need = row?.LevelUpExp ?? 0;
        _nextLevelTMP?.text = (user.PlayerLevel + 1).ToString(CultureInfo.InvariantCulture);
        // Clamped so that experience beyond the requirement reads 0 and not a negative number.
        _scoreToNextLevelTMP?.text = Math.Max(0, user.NeedExpToNextLevel).ToString(CultureInfo.InvariantCulture);
        _scoreDetailTMP?.text = string.Format(CultureInfo.InvariantCulture, s_scoreDetail, user.PlayerExp, need);
        _rewardCoinNum?.text = RewardCoins(row).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coins the level-up out of <paramref name="row"/> pays; a level without a reward row (the top
    /// level) pays none, and says so without an error.</summary>
    public static int RewardCoins(UserLevelInfo? row)
    {
        // The checks run left to right: the row must exist before its RewardId is read, and an id
        // of 0 means no lookup is made.
        if (row is null || row.RewardId == 0 || DataManager.Instance.GetRewardInfo(row.RewardId) is not { } reward)
            return 0;
        // A reward text that cannot be parsed, or an item without an integer amount, also counts
        // as 0 coins.
        return RewardUtils.TryGenerateRewardItem(reward.RewardInfoStr, out var item) && item.RewardAmount is int amount ? amount : 0;
    }

    protected override void Update()
    {
        // The tap that opened the popup ends in the frame it opened, outside it.
        if (_rectTransform is null || _main is null || World.Time.FrameCount == _shownFrame)
            return;
        var input = World.Input;
        var touches = input.Touches;
        // The pointer is consulted only when there are no touches, so one release is not judged
        // through both paths.
        if (touches.Count == 0)
        {
            if (input.WasReleased(PointerButton.Primary))
                HideWhenOutside(input.PointerPosition);
            return;
        }

        // Every touch that ended this frame is tested, so one finger lifted outside is enough to
        // hide the popup even if another was lifted inside.
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Ended)
                HideWhenOutside(touches[i].Position);
        }
    }

    private void HideWhenOutside(Vector2 rendererPoint)
    {
        // Input positions come in renderer coordinates, so the point is converted to screen space
        // before the rectangle test. Both fields are non-null here because Update, the caller, has
        // checked them.
        if (!_main!.RectangleContainsScreenPoint(_rectTransform!, _main.RendererToScreen(rendererPoint)))
            Hide();
    }

    public static PlayerInfoItem Build(RectTransform parent)
    {
        var size = new Vector2(520, 300);
        var panel = UIFactory.Panel(PopupName, parent, MainScreenArt.Load("Panels/panel_popup.png", MainScreenArt.PopupBorder), size);
        var rt = panel.rectTransform;
        // Anchor and pivot share the top-left corner, so the popup hangs from a point 30 units in
        // and 120 down from the parent's corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(30, -120);
        var item = rt.Add<PlayerInfoItem>();
        var ink = new Color(0.35f, 0.22f, 0.12f);
        // Positions are offsets from the panel's centre, and the box is 12 units taller than the
        // font size: size 40 gives a height of 52.
        Text Line(string name, string text, Vector2 at, float width, float fontSize, TextAlignment align)
        {
            var label = UIFactory.Label(name, rt, text, fontSize, align, ink);
            label.rectTransform.Place(new Vector2(0.5f), at, new Vector2(width, fontSize + 12));
            label.raycastTarget = false;
            return label;
        }

        Line("NextLevelCaption", "Next level", new Vector2(-60, 95), 300, 36, TextAlignment.MiddleLeft);
        item._nextLevelTMP = Line("NextLevel", string.Empty, new Vector2(170, 95), 120, 40, TextAlignment.MiddleRight);
        Line("ScoreToNextCaption", "Score to go", new Vector2(-60, 35), 300, 36, TextAlignment.MiddleLeft);
        item._scoreToNextLevelTMP = Line("ScoreToNextLevel", string.Empty, new Vector2(150, 35), 160, 40, TextAlignment.MiddleRight);
        item._scoreDetailTMP = Line("ScoreDetail", string.Empty, new Vector2(0, -25), 460, 30, TextAlignment.MiddleCenter);
        Line("RewardCaption", "Level-up reward", new Vector2(-60, -90), 300, 34, TextAlignment.MiddleLeft);
        var coin = UIFactory.Image("RewardCoinIcon", rt, MainScreenArt.Load("Coins/icon_coin.png"));
        coin.rectTransform.Place(new Vector2(0.5f), new Vector2(120, -90), new Vector2(52, 52));
        coin.raycastTarget = false;
        item._rewardCoinNum = Line("RewardCoinNum", string.Empty, new Vector2(190, -90), 90, 40, TextAlignment.MiddleLeft);
        return item;
    }
}
