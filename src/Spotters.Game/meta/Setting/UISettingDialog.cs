/*
 * Shows the player's settings and redraws the picture when the avatar changes or the player's
 * social picture arrives. OnInit reports the visit, copies the stored switches to the screen and
 * attaches the handlers, and OnRecycle detaches them. The two must alternate, since a second
 * OnInit in a row would attach the event handlers twice. The stored SettingSwitcher decides for
 * music and sound: a tap flips the stored value and the icon follows. BuildTemplate creates the
 * objects and sets the fields the other methods use.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.Social;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Meta.Setting;

/// <summary>
/// The settings dialog: the player's picture with the way to the profile, the backend id (a tap copies it), and the
/// music and sound switches.
/// </summary>
public sealed class UISettingDialog : DialogBase
{
    public const string PLAYER_ID_STRING_FORMAT = "<color=#A94A44>Your ID: {0}</color> <color=#D57651>(tap to copy)</color>";
    public const string CloseButtonName = "SettingCloseButton";
    public const string EditButtonName = "SettingEditButton";
    public const string FeedbackButtonName = "FeedbackButton";
    public const string MusicButtonName = "MusicButton";
    public const string SoundButtonName = "SoundButton";
    public const string PlayerIdTapName = "PlayerIdTapArea";
    public const string PlayerIdTextName = "PlayerIdText";

    /// <summary>
    /// Parsed once for the class, so opening the dialog only fills in the id.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_playerIdFormat = System.Text.CompositeFormat.Parse(PLAYER_ID_STRING_FORMAT);

    public UIButtonPro? _closeButton;
    public UIButtonPro? _editButton;
    public UIButtonPro? _feedbackButton;
    public UIButtonPro? _musicButton;
    public UIButtonPro? _soundButton;
    public Switcher? _soundSwitcher;
    public Switcher? _musicSwitcher;
    public RawImage? _playerHead;
    public Text? _playerIdText;
    public NonDrawingGraphic? _playerIdButton;
    public RectTransform? _loadingHead;

    /// <summary>
    /// Kept after OnInit because the sound and music events report it too.
    /// </summary>
    public string From { get; private set; } = string.Empty;

    public bool IsLoadingHead => _loadingHead?.gameObject.activeSelf == true;

    /// <summary>
    /// Looked up again on each use and empty when no user is cached, so the label holds the id as
    /// of OnInit and a tap copies the id as of the tap.
    /// </summary>
    private static string UserId => VrelUserInfoCache.Instance.CurrentUser?.user_id ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        From = (userData as UISettingViewModel)?.From ?? string.Empty;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowSettingPage).ShowSettingPage(From).Send();
        if (GameService.Instance.UserData is { } user)
        {
            // Counted before it is sent, so the first visit, from a count of 0, reports 1.
            user.UmengEventData.OpenSettingPage++;
            TrackService.Instance.OpenSettingPage(user.UmengEventData.OpenSettingPage);
            user.OnPlayerHeadChanged += OnPlayerHeadChanged;
            // Brings the icons in line with the stored values, since the template starts both
            // switches as on.
            _soundSwitcher?.IsOn = user.SettingSwitcher.SoundOn;
            _musicSwitcher?.IsOn = user.SettingSwitcher.MusicOn;
        }

        // Colour tags aside, an id of 42 reads as Your ID: 42 (tap to copy).
        _playerIdText?.text = string.Format(CultureInfo.InvariantCulture, s_playerIdFormat, UserId);
        RefreshHead();
        _soundButton?.onClick = OnSoundButtonClicked;
        _musicButton?.onClick = OnMusicButtonClicked;
        _editButton?.onClick = OnEditButtonClicked;
        _closeButton?.onClick = Close;
        _playerIdButton?.onClick = _ => OnPlayerIdClicked();
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (GameService.Instance.UserData is { } user)
            user.OnPlayerHeadChanged -= OnPlayerHeadChanged;
        // Asked first so that closing the dialog does not go through Instance when the service is
        // absent.
        if (FacebookService.HasInstance)
            FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        foreach (var button in new[] { _soundButton, _musicButton, _editButton, _closeButton })
            button?.onClick = null;
        _playerIdButton?.onClick = null;
    }

    /// <summary>
    /// Flips the stored value, not the displayed one, and feeds icon, setting and tracking from the
    /// same result: a stored on becomes off, and the event carries off. Without user data the tap
    /// does nothing.
    /// </summary>
    public void OnSoundButtonClicked()
    {
        if (GameService.Instance.UserData?.SettingSwitcher is not { } switches)
            return;
        var on = !switches.SoundOn;
        _soundSwitcher?.IsOn = on;
        switches.SoundOn = on;
        QovEventTrackHelper.Get(QovEventNameConstant.SetSound).SetSound(From, on ? "on" : "off").Send();
    }

    /// <summary>
    /// Takes the same steps as the sound button on the separate music setting, so one can be off
    /// while the other is on.
    /// </summary>
    public void OnMusicButtonClicked()
    {
        if (GameService.Instance.UserData?.SettingSwitcher is not { } switches)
            return;
        var on = !switches.MusicOn;
        _musicSwitcher?.IsOn = on;
        switches.MusicOn = on;
        QovEventTrackHelper.Get(QovEventNameConstant.SetMusic).SetMusic(From, on ? "on" : "off").Send();
    }

    /// <summary>
    /// The origin given here becomes the profile dialog's From and goes out with its page event.
    /// </summary>
    public void OnEditButtonClicked() =>
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIEditProfileDialog, new UIEditProfileViewModel { From = "tap" });

    /// <summary>
    /// Copies the bare id, without the label's words and colour tags.
    /// </summary>
    public void OnPlayerIdClicked() => World.Clipboard.SetText(UserId);

    /// <summary>
    /// The id passed in is not used; RefreshHead reads the user data, which must already hold the
    /// new one.
    /// </summary>
    private void OnPlayerHeadChanged(int headId) => RefreshHead();

    private void OnHeadDownloaded(int userId, string snsId, ITexture head)
    {
        // A picture that belongs to another user leaves the dialog unchanged.
        if (string.Equals(snsId, GameService.Instance.UserData?.FaceBookSnsId, StringComparison.Ordinal))
            RefreshHead();
    }

    /// <summary>
    /// Leaves the picture to DialogUtil.RefreshHead and shows or hides the spinner by its out
    /// value. Without user data it passes avatar id 0 and a null social id.
    /// </summary>
    private void RefreshHead()
    {
        var user = GameService.Instance.UserData;
        DialogUtil.RefreshHead(_playerHead, user?.PlayerHeadId ?? 0, 0, user?.FaceBookSnsId, out var loading);
        _loadingHead?.gameObject.SetActive(loading);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UISettingDialog>(parent, DialogID.DialogID_UISettingDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1000, 720)).rectTransform;
        SettingArt.Title(panel, "Settings");
        dialog._closeButton = SettingArt.CloseButton(panel);
        dialog._closeButton.gameObject.name = CloseButtonName;

        (dialog._playerHead, dialog._loadingHead) = SettingArt.Head(panel, "PlayerHead", new Vector2(-250, 110), 230);
        dialog._editButton = DialogTemplate.Button(panel, EditButtonName, "Profile", new Vector2(300, 100), DialogArt.ButtonBlue);
        dialog._editButton.rectTransform.Place(new Vector2(0.5f), new Vector2(-250, -60), new Vector2(300, 100));

        // The icon name is empty because Switch adds an on and an off icon to the button itself.
        dialog._musicButton = SettingArt.RoundButton(panel, MusicButtonName, string.Empty, new Vector2(120, 150), 130);
        dialog._musicSwitcher = Switch(dialog._musicButton, "icon_music_on.png", "icon_music_off.png");
        // The caption's centre lies 95 below the button's: the button ends 65 below its centre and
        // the caption begins at 70, which leaves a gap of 5.
        Caption(panel, "Music", new Vector2(120, 55));
        dialog._soundButton = SettingArt.RoundButton(panel, SoundButtonName, string.Empty, new Vector2(320, 150), 130);
        dialog._soundSwitcher = Switch(dialog._soundButton, "icon_sound_on.png", "icon_sound_off.png");
        Caption(panel, "Sound", new Vector2(320, 55));
        dialog._feedbackButton = DialogTemplate.Button(panel, FeedbackButtonName, "Feedback", new Vector2(330, 100), DialogArt.ButtonGreen);
        dialog._feedbackButton.rectTransform.Place(new Vector2(0.5f), new Vector2(220, -60), new Vector2(330, 100));

        var idArea = UIFactory.Element("PlayerId", panel);
        idArea.Place(new Vector2(0.5f), new Vector2(0, -210), new Vector2(940, 80));
        dialog._playerIdText = UIFactory.Label(PlayerIdTextName, idArea, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        dialog._playerIdText.wrap = false;
        dialog._playerIdText.rectTransform.Stretch();
        // Stretched over the whole 940 by 80 row, so a tap beside the text counts as well.
        var tap = UIFactory.Element(PlayerIdTapName, idArea).Stretch();
        dialog._playerIdButton = tap.Add<NonDrawingGraphic>();
        return dialog.gameObject;
    }

    /// <summary>
    /// Puts two icons on the same spot and hands them to the switcher as its on and off objects. On
    /// is only the starting state; OnInit replaces it with the stored value when there is user
    /// data.
    /// </summary>
    private static Switcher Switch(UIButtonPro button, string on, string off)
    {
        var switcher = button.rectTransform.Add<Switcher>();
        switcher._on = SettingArt.Icon(button.rectTransform, on, 80).gameObject;
        switcher._off = SettingArt.Icon(button.rectTransform, off, 80).gameObject;
        switcher.IsOn = true;
        return switcher;
    }

    private static void Caption(RectTransform panel, string text, Vector2 position) =>
        UIFactory.Label(text + "Caption", panel, text, 34, TextAlignment.MiddleCenter, SettingArt.Ink).rectTransform.Place(new Vector2(0.5f), position, new Vector2(200, 50));
}
