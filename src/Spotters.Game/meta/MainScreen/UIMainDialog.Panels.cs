/*
 * Builds, starts and shuts down the panels and entry buttons around the level map. BuildPanels
 * creates them once for the template and stores them in the dialog's fields; OnInit then calls
 * InitCoinPanel and InitPanels, and OnRecycle calls RecyclePanels. The fields are nullable and a
 * missing panel is skipped, so a panel that was not built raises no error here.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Meta.Setting;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>The main screen's panels and entry buttons: the player's level and coins along the top, the settings
/// button in the corner, the feature buttons down the right edge and the leaderboard panel in the bottom-left corner.</summary>
public sealed partial class UIMainDialog
{
    public const string SettingButtonName = "SettingButton";
    public const string PlayerInfoButtonName = "PlayerInfoButton";
    public const string SettingFrom = "outer";

    public CoinPanel? _coinPanel;
    public PlayerLevelContent? _playerLevelContent;
    public UIButtonPro? _settingButton;
    public NonDrawingGraphic? _playerInfoButton;
    public PlayerInfoItem? _playerInfoItem;
    public DailyChallengeEnterButton? _dailyChallengeEnterButton;
    public VideoAdsRewardEnterButton? _videoRewardButton;
    public TimedChallengeEnterButton? _timedChallengeEnterButton;

    public PlayerLevelContent? PlayerLevelContent => _playerLevelContent;

    public CoinPanel? CoinPanel => _coinPanel;

    /// <summary>
    /// Separate from InitPanels because OnInit starts the coin counter before the map and the other
    /// panels after it; RecyclePanels covers both groups.
    /// </summary>
    private void InitCoinPanel() => _coinPanel?.Init();

    private void InitPanels()
    {
        _playerLevelContent?.Init();
        _dailyChallengeEnterButton?.Init();
        _videoRewardButton?.Init();
        _timedChallengeEnterButton?.Init();
        _playerInfoItem?.Hide();
        _settingButton?.onClick = OnSettingButtonClicked;
        _playerInfoButton?.onClick = _ => OnPlayerInfoButtonClicked();
    }

    /// <summary>
    /// Must mirror both init methods: the video button's Init, for one, subscribes to a service
    /// that outlives the screen. A panel added there needs its OnRecycle here.
    /// </summary>
    private void RecyclePanels()
    {
        _coinPanel?.OnRecycle();
        _playerLevelContent?.OnRecycle();
        _dailyChallengeEnterButton?.OnRecycle();
        _videoRewardButton?.OnRecycle();
        _timedChallengeEnterButton?.OnRecycle();
        _settingButton?.onClick = null;
        _playerInfoButton?.onClick = null;
    }

    public void OnSettingButtonClicked() =>
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UISettingDialog, new UISettingViewModel { From = SettingFrom });

    public void OnPlayerInfoButtonClicked()
    {
        if (_playerInfoItem is null)
            return;
        // The popup's own active flag is the toggle's only state, so a popup closed by other means
        // opens again on the next click.
        if (_playerInfoItem.activeSelf)
            _playerInfoItem.Hide();
        else
            _playerInfoItem.Show();
    }

    private static void BuildPanels(UIMainDialog dialog, RectTransform content)
    {
        var bar = UIFactory.Image("TopBar", content, null, new Color(0f, 0f, 0f, 0.3f));
        bar.rectTransform.anchorMin = new Vector2(0, 1);
        bar.rectTransform.anchorMax = Vector2.One;
        bar.rectTransform.pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's top edge, so width 0 means no difference from the parent:
        // a 1920-wide parent gives a bar of 1920 by 116.
        bar.rectTransform.sizeDelta = new Vector2(0, 116);
        bar.raycastTarget = false;

        var level = PlayerLevelContent.Build(bar.rectTransform);
        ((RectTransform)level.transform).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(470, 100));
        dialog._playerLevelContent = level;
        var hit = UIFactory.Element(PlayerInfoButtonName, bar.rectTransform);
        // Same anchor, offset and size as the level display above; change both together, or the
        // clickable area no longer matches what the player sees.
        hit.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(470, 100));
        dialog._playerInfoButton = hit.Add<NonDrawingGraphic>();

        var coins = CoinPanel.Build(bar.rectTransform);
        ((RectTransform)coins.transform).Place(new Vector2(0.5f), new Vector2(40, 0), new Vector2(360, 90));
        dialog._coinPanel = coins;

        var setting = MainScreenArt.RoundButton(bar.rectTransform, SettingButtonName, "Icons/icon_settings.png", string.Empty, "Buttons/button_round_blue_normal.png");
        setting.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(96, 102));
        dialog._settingButton = setting;

        dialog._timedChallengeEnterButton = TimedChallengeEnterButton.Build(content);
        dialog._dailyChallengeEnterButton = DailyChallengeEnterButton.Build(content, new Vector2(-91, -440));
        // Shares x -91 with the daily button and sits 220 below it (-440 to -660); moving one
        // means checking the other.
        dialog._videoRewardButton = VideoAdsRewardEnterButton.Build(content, new Vector2(-91, -660));
        dialog._uiLeaderBoardPanel = UILeaderBoardPanel.Build(content);

        // Rewards fly over the bar to land on its icons; the popup lies over everything else.
        dialog._effectAnimPanel?.transform.SetAsLastSibling();
        // Created after the flight layer was raised, since a later sibling draws on top.
        // BuildRewards has to run before this method, or there is no flight layer to raise and the
        // call is silently skipped.
        dialog._playerInfoItem = PlayerInfoItem.Build(content);
    }
}
