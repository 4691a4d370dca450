using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>
/// The main screen, open for the whole run: the level map with its popup and roadblocks, the player's coins and
/// level, and the play button that enters the current level (or shows the cool-down left).
/// </summary>
public sealed partial class UIMainDialog : DialogBase
{
    public const string GameTitle = "Spotters";
    public const string PlayButtonName = "PlayButton";
    public const string CDTimeLabelName = "CDTimeLabel";
    public const string PlayerMarkerName = LevelPlayerInfoItem.ItemName;

    public MainLevelPanel? _mainLevelPanel;
    public LevelInfoItem? _levelInfoItem;
    public UIButtonPro? _playButton;
    public Image? _playerButtonBg;
    public Text? _playTMP;
    public Text? _cdTimeTMP;
    public UILeaderBoardPanel? _uiLeaderBoardPanel;
    public LevelPlayerInfoItem? _levelPlayerInfoItem;
    public NonDrawingGraphic? _fullScreenMask;
    public MapBackground? _mapBackground;
    public float _cdRefreshIntervalTime;

    private bool? _cdLookShown;

    /// <summary>False from the start of a coin flight until its last coin has landed.</summary>
    public bool _FlyCoinEnd { get; private set; } = true;

    public bool IsLeaderBoardPanelReady { get; private set; }

    public UILeaderBoardPanel? LeaderBoardPanel => _uiLeaderBoardPanel;

    public MainLevelPanel? MainLevelPanel => _mainLevelPanel;

    public LevelInfoItem? LevelInfoItem => _levelInfoItem;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _mapBackground?.Show();
        EnableFullScreenRaycast();
        InitCoinPanel();
        _mainLevelPanel?.Init(ShowLevelInfo, HideLevelInfo);
        InitPanels();
        RefreshPlayerInfoItemPos();
        _playButton?.InitTweenGraphicImageUIEffectMaterial();
        _cdLookShown = null;
        RefreshCDTime();
        HideLevelInfo();
        if (_playButton is not null)
            _playButton.onClick = OnPlayButtonClicked;
        InitRewards();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        RecyclePanels();
        _uiLeaderBoardPanel?.OnRecycle();
        IsLeaderBoardPanelReady = false;
        if (_playButton is not null)
            _playButton.onClick = null;
        RecycleRewards();
    }

    private void ShowLevelInfo(LevelItem item, int levelId) => _levelInfoItem?.ShowLevelInfo(item, levelId);

    private void HideLevelInfo() => _levelInfoItem?.HideLevelInfo();

    /// <summary>Puts the player marker on the current level's button, when the map has one.</summary>
    public void RefreshPlayerInfoItemPos()
    {
        if (GameService.Instance.UserData is { } user && _mainLevelPanel?.GetLevelItem(user.CurLevelId) is { } item && _levelPlayerInfoItem is { } marker)
            marker.RectTransform.anchoredPosition = item.GetLevelPlayerInfoItemAnchoredPos();
    }

    /// <summary>Enters the current level: the cool-down dialog during a cool-down, else the map scrolls to it first.</summary>
    public void TryEnterLevel(string challenge)
    {
        if (GameService.Instance.UserData is not { } user)
            return;

        // Past the levels on the device, Play says why and offers the retry that brings the rest.
        if (DataManager.Instance.GetLevelInfo(user.CurLevelId) is null)
        {
            GameService.Instance.OfferConnectionRetry();
            return;
        }

        if (!user.CanEnterLevel(user.CurLevelId))
            return;

        if (user.InCD)
        {
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UICDWaitDialog, new UICDWaitViewModel(GameConstant.FROM_QUICK_PLAY, user.CurLevelId));
            return;
        }

        void Enter()
        {
            if (GameService.Instance.UserData is { } current)
                GameService.Instance.StartGame(current.CurLevelId, challenge, GameConstant.FROM_QUICK_PLAY, true);
        }

        if (_mainLevelPanel is null)
            Enter();
        else
            _mainLevelPanel.ScrollLevelItem(user.CurLevelId, Enter);
    }

    /// <summary>The cool-down left as "mm:ss" over a grey play button, or the play label.</summary>
    public void RefreshCDTime()
    {
        var user = GameService.Instance.UserData;
        var inCD = user?.InCD ?? false;
        _cdTimeTMP?.gameObject.SetActive(inCD);
        _playTMP?.gameObject.SetActive(!inCD);
        if (_cdLookShown != inCD)
        {
            // A material swap copies the material, so only when the state changes.
            _cdLookShown = inCD;
            var materials = UIConfigService.Instance.MaterialSetting;
            _playerButtonBg?.SetMaterial(inCD ? materials.GreyMaterial : materials.UiEffectAddMaterial);
            _playButton?.UiEffect?.enabled = !inCD;
        }

        if (inCD && _cdTimeTMP is not null)
            ShowCDText(_cdTimeTMP, user!.CDEndTime - TimeUtils.UtcNow);
    }

    /// <summary>Two-digit minutes (0..59) and seconds.</summary>
    public static string CDText(TimeSpan left) =>
        left <= TimeSpan.Zero ? "00:00" : string.Create(CultureInfo.InvariantCulture, $"{left.Minutes:00}:{left.Seconds:00}");

    /// <summary>Shows <see cref="CDText"/> on <paramref name="label"/>, formatted into the label's own buffer: the
    /// cool-down ticking every frame makes no string, and an unchanged second is not laid out again.</summary>
    public static void ShowCDText(Text label, TimeSpan left)
    {
        if (left <= TimeSpan.Zero)
            label.SetText("00:00");
        else
            label.SetText($"{left.Minutes:00}:{left.Seconds:00}");
    }

    /// <summary>The leaderboard panel set up once a season is held (start-up's season check).</summary>
    public void InitLeaderBoardPanel()
    {
        IsLeaderBoardPanelReady = true;
        _uiLeaderBoardPanel?.Init();
    }

    /// <summary>The panel bound to the season again (a new season); set up first when it never was.</summary>
    public void RefreshLeaderBoardPanel()
    {
        IsLeaderBoardPanelReady = true;
        if (_uiLeaderBoardPanel is { IsInitialized: false } panel)
            panel.Init();
        else
            _uiLeaderBoardPanel?.RefreshPanel();
    }


    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        _cdRefreshIntervalTime += elapseSeconds;
        if (_cdRefreshIntervalTime <= 1f)
            return;
        _cdRefreshIntervalTime = 0;
        RefreshCDTime();
        if (GameService.Instance.UserData is { } user && !user.InCD)
            user.CheckCDTime();
    }

    private void OnPlayButtonClicked() => TryEnterLevel(GameConstant.WAY_PLAY_DIRECT);

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIMainDialog>(parent, DialogID.DialogID_UIMainDialog, withBackground: false);
        dialog._playOpenAnim = false;
        dialog._playCloseAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        dialog._mapBackground = MapBackground.Build("MainBackground", content);
        dialog._mapBackground._image!.raycastTarget = false;
        dialog._mainLevelPanel = MainLevelPanel.Build(content);
        dialog._levelInfoItem = LevelInfoItem.Build(content);

        dialog._playButton = DialogTemplate.Button(content, PlayButtonName, string.Empty, new Vector2(380, 130));
        dialog._playButton.rectTransform.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(380, 130));
        dialog._playerButtonBg = dialog._playButton.graphicImage;
        dialog._playTMP = UIFactory.Label("PlayLabel", dialog._playButton.rectTransform, "Play", 56, TextAlignment.MiddleCenter, Color.White);
        dialog._playTMP.rectTransform.Stretch();
        dialog._cdTimeTMP = UIFactory.Label(CDTimeLabelName, dialog._playButton.rectTransform, string.Empty, 56, TextAlignment.MiddleCenter, Color.White);
        dialog._cdTimeTMP.rectTransform.Stretch();

        BuildRewards(dialog, content);
        BuildPanels(dialog, content);
        var mask = UIFactory.Element("FullScreenMask", content).Stretch();
        dialog._fullScreenMask = mask.gameObject.AddComponent<NonDrawingGraphic>();
        mask.gameObject.SetActive(false);
        return dialog.gameObject;
    }
}
