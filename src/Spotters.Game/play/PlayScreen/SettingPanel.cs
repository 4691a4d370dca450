/*
 * Builds and runs the fold-out menu that toggles sound and music and asks before the level is
 * left. Create makes the elements, the cover, the icons and the fold animator but attaches no
 * click handlers; Init must follow to wire them and close the menu, and OnRecycle takes them off
 * again. Whether the menu is open is kept in the gear's switcher, and the cover's raycastTarget
 * and the folded buttons are brought in line with it whenever it opens or closes. Sound and music
 * taps change the stored user setting first, then copy it to the icon and to a tracking event.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The play screen's small settings menu: a button that folds out sound, music and leave-the-level. While it is open
/// a cover over the screen catches the next tap elsewhere, closes the menu and hands the same tap on to what lies
/// below, so a find is never lost to it. Knockout and championship levels only.
/// </summary>
public sealed class SettingPanel : Behaviour
{
    /// <summary>
    /// The trigger and state names tie the clips and transitions made in Create to the Play call in
    /// Init and the SetTrigger calls in the click handlers, so they must match in all of these.
    /// </summary>
    public const string SettingOpenTrigger = "SettingOpen";
    public const string SettingCloseTrigger = "SettingClose";
    public const string OpenState = "SettingOpenAnim";
    public const string CloseState = "SettingCloseAnim";
    public const string EventPlace = "inner";
    public const float FoldTime = 0.2f;

    private const string Buttons = "Assets/GameResources/Art/Buttons/";
    private const string Icons = "Assets/GameResources/Art/Icons/";

    public UIButtonPro? _soundButton;
    public UIButtonPro? _musicButton;
    public UIButtonPro? _settingButton;
    public UIButtonPro? _exitLevelButton;
    public Switcher? _soundSwitcher;
    public Switcher? _musicSwitcher;
    public Switcher? _settingSwitcher;
    public Animator? _settingAnimator;
    public NonDrawingGraphic? _settingPanelButton;

    /// <summary>
    /// The gear's switcher is the record of the open state; a panel without that switcher counts as
    /// closed.
    /// </summary>
    public bool IsOpen => _settingSwitcher?.IsOn == true;

    /// <summary>
    /// Looked up anew at each use, so it follows a change of UserData; null while there is none.
    /// </summary>
    private static SettingSwitcher? Switches => GameService.Instance.UserData?.SettingSwitcher;

    public void Init()
    {
        // With no current level info the panel is shown too, because null differs from
        // TimedChallenge.
        gameObject.SetActive(GameService.Instance.CurLevelInfo?.LevelType != LevelType.TimedChallenge);
        if (_settingSwitcher is not null)
            _settingSwitcher.IsOn = false;
        if (_settingPanelButton is not null)
        {
            // The cover reaches over the whole screen, so while the menu is closed it must not
            // take part in raycasts or it would catch the taps meant for the picture.
            _settingPanelButton.raycastTarget = false;
            _settingPanelButton.onClick = OnSettingPanelMaskClicked;
        }

        var switches = Switches;
        // Without user data both icons show "on".
        if (_soundSwitcher is not null)
            _soundSwitcher.IsOn = switches?.SoundOn ?? true;
        if (_musicSwitcher is not null)
            _musicSwitcher.IsOn = switches?.MusicOn ?? true;
        Listen(_settingButton, OnSettingButtonClicked);
        Listen(_soundButton, OnSoundButtonClicked);
        Listen(_musicButton, OnMusicButtonClicked);
        Listen(_exitLevelButton, OnExitLevelButtonClicked);
        _settingAnimator?.Play(CloseState, 1f);
        // Has to come after the switcher was set to off above, since it reads IsOpen; the folded
        // buttons thus start out inactive.
        RefreshSettingButtonsInteractable();
    }

    /// <summary>
    /// Assigns the handler rather than adding it, so a repeated Init does not make one tap run it
    /// twice.
    /// </summary>
    private static void Listen(UIButtonPro? button, Action handler)
    {
        if (button is not null)
            button.onClick = handler;
    }

    /// <summary>
    /// After this the panel no longer answers taps until Init has run again.
    /// </summary>
    public void OnRecycle()
    {
        foreach (var button in new[] { _settingButton, _soundButton, _musicButton, _exitLevelButton })
        {
            if (button is not null)
                button.onClick = null;
        }

        if (_settingPanelButton is not null)
            _settingPanelButton.onClick = null;
    }

    /// <summary>The folded buttons act only while the menu is open, even while the closing fold still shows them.</summary>
    public void RefreshSettingButtonsInteractable()
    {
        var open = IsOpen;
        foreach (var button in new[] { _exitLevelButton, _soundButton, _musicButton })
        {
            if (button is null)
                continue;
            button.interactable = open;
            // Turned off together with interactable so that a button still fading out does not
            // catch a tap.
            button.raycastTarget = open;
        }
    }

    public void OnSettingButtonClicked()
    {
        // Read once before the switcher flips, because the cover, the trigger and the new state
        // all follow from the state before the tap. From closed, open is false: the cover starts
        // catching taps, SettingOpen is fired and the switcher goes on.
        var open = IsOpen;
        if (_settingPanelButton is not null)
            _settingPanelButton.raycastTarget = !open;
        _settingAnimator?.SetTrigger(open ? SettingCloseTrigger : SettingOpenTrigger);
        if (_settingSwitcher is not null)
            _settingSwitcher.IsOn = !open;
        // Must follow the flip of the switcher, otherwise the buttons would get the old state.
        RefreshSettingButtonsInteractable();
    }

    public void OnSettingPanelMaskClicked(PointerEventData eventData)
    {
        if (!IsOpen)
            return;
        _settingAnimator?.SetTrigger(SettingCloseTrigger);
        // IsOpen was true above, so the switcher cannot be null here.
        _settingSwitcher!.IsOn = false;
        // The cover leaves the raycasts before the tap is passed on below, so that it does not
        // stand in the way of its own tap.
        if (_settingPanelButton is not null)
            _settingPanelButton.raycastTarget = false;
        RefreshSettingButtonsInteractable();
        EventSystemUtils.PassEvent(eventData, ExecuteEvents.pointerClickHandler);
    }

    public void OnSoundButtonClicked()
    {
        // Without user data there is nothing to flip, so neither the icon changes nor an event
        // goes out.
        if (Switches is not { } switches)
            return;
        switches.SoundOn = !switches.SoundOn;
        if (_soundSwitcher is not null)
            _soundSwitcher.IsOn = switches.SoundOn;
        // The event carries the state after the flip: turning sound off sends "off".
        QovEventTrackHelper.Get(QovEventNameConstant.SetSound).SetSound(EventPlace, OnOff(switches.SoundOn)).Send();
    }

    public void OnMusicButtonClicked()
    {
        if (Switches is not { } switches)
            return;
        switches.MusicOn = !switches.MusicOn;
        if (_musicSwitcher is not null)
            _musicSwitcher.IsOn = switches.MusicOn;
        QovEventTrackHelper.Get(QovEventNameConstant.SetMusic).SetMusic(EventPlace, OnOff(switches.MusicOn)).Send();
    }

    /// <summary>
    /// Leaving is left to the confirm dialog; the menu itself stays open behind it.
    /// </summary>
    public void OnExitLevelButtonClicked() =>
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIConfirmQuitDialog, null);

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// Centred on the column, the cover reaches 10000 units to each side.
    /// </summary>
    public const float CoverSize = 20000f;

    /// <summary>The gear at the top of the right column; the three folded buttons drop below it.</summary>
    public static SettingPanel Create(RectTransform rightColumn)
    {
        var rt = UIFactory.Element("SettingPanel", rightColumn).Stretch();
        var panel = rt.Add<SettingPanel>();

        // The cover lives in the column so it moves with it, and is sized to reach past every edge of the screen.
        var cover = UIFactory.Element("SettingPanelButton", rt);
        cover.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(CoverSize, CoverSize));
        panel._settingPanelButton = cover.Add<NonDrawingGraphic>();

        // Made after the cover, as the gear and the folded buttons have to stay reachable above it
        // while the menu is open.
        var anchor = UIFactory.Element("SettingRoot", rt);
        anchor.Place(new Vector2(0.5f, 1f), new Vector2(PlayScreenTemplate.RightInnerX, -40), new Vector2(150, 150));
        var menu = UIFactory.Element("Menu", anchor);
        menu.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150, 560));
        var menuGroup = menu.Add<CanvasGroup>();
        // Hidden from the start, before a clip has set the alpha.
        menuGroup.alpha = 0;
        // The three buttons sit 130 apart and are 120 high, which leaves a gap of 10 between them.
        panel._soundButton = Round(menu, "SoundButton", -170, "button_round_orange_normal.png");
        panel._soundSwitcher = Icons2(panel._soundButton, "icon_sound_on.png", "icon_sound_off.png", 74);
        panel._musicButton = Round(menu, "MusicButton", -300, "button_round_orange_normal.png");
        panel._musicSwitcher = Icons2(panel._musicButton, "icon_music_on.png", "icon_music_off.png", 74);
        panel._exitLevelButton = Round(menu, "ExitLevelButton", -430, "button_round_red_normal.png");
        Icon(panel._exitLevelButton, "icon_back.png", 74);

        panel._settingButton = DialogTemplate.Button(anchor, "SettingButton", string.Empty, new Vector2(150, 150), Buttons + "button_round_orange_normal.png");
        panel._settingButton.rectTransform.Stretch();
        panel._settingSwitcher = Icons2(panel._settingButton, "icon_close.png", "icon_settings.png", 96);
        // Icons2 leaves a switcher on, which for the gear would mean the close icon and an open
        // menu.
        panel._settingSwitcher.IsOn = false;

        var animator = anchor.Add<Animator>();
        // Opening runs the alpha from 0 to 1 and the height scale from 0.3 to 1; closing runs the
        // alpha from 1 to 0 while the scale stays at 1. The clips address their target by the name
        // "Menu", so that element must keep it.
        animator.AddState(Fold(OpenState, 0, 1)).AddState(Fold(CloseState, 1, 0));
        animator.AddTransition(null, SettingOpenTrigger, OpenState).AddTransition(null, SettingCloseTrigger, CloseState);
        panel._settingAnimator = animator;
        return panel;
    }

    // The closed menu rests unfolded but invisible, so its buttons never sit over the gear.
    private static AnimationClip Fold(string name, float from, float to) =>
        new AnimationClip(name, FoldTime)
            .Track("Menu", AnimatedProperty.Alpha, AnimationCurve.Linear(0, from, FoldTime, to))
            .Track("Menu", AnimatedProperty.ScaleY, AnimationCurve.EaseInOut(0, to > from ? 0.3f : 1f, FoldTime, 1f));

    private static UIButtonPro Round(RectTransform menu, string name, float y, string art)
    {
        var button = DialogTemplate.Button(menu, name, string.Empty, new Vector2(120, 120), Buttons + art);
        button.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(120, 120));
        return button;
    }

    private static Image Icon(UIButtonPro button, string art, float size)
    {
        var icon = UIFactory.Image(Path.GetFileNameWithoutExtension(art), button.rectTransform, DialogArt.Load(Icons + art));
        // The picture lies on the button and must not take the tap from it.
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        return icon;
    }

    /// <summary>
    /// Puts both icons on the button and lets one Switcher choose between them; the result starts
    /// in the on state.
    /// </summary>
    private static Switcher Icons2(UIButtonPro button, string on, string off, float size)
    {
        var switcher = button.rectTransform.Add<Switcher>();
        switcher._on = Icon(button, on, size).gameObject;
        switcher._off = Icon(button, off, size).gameObject;
        switcher.IsOn = true;
        return switcher;
    }
}
