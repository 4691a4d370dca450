/*
 * Lets the player change the stored name through one input field. OnInit fills the field and
 * attaches the handlers, OnSubmit cleans the text and either stores it or puts the old name back,
 * and OnRecycle detaches the handlers. BuildTemplate creates the objects and sets the fields that
 * these methods use. The profile dialog picks up the new name from the user data when it comes
 * back on top.
 */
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

namespace Spotters.Game.Meta.Setting;

/// <summary>
/// The name dialog: the name is taken when the field is submitted with Enter; OK and close only close. An empty
/// name is refused with a tip, and a name never grows past <see cref="PlayerNames.MaxLength"/> characters.
/// </summary>
public sealed class UIEditPlayerNameDialog : DialogBase
{
    public const string InputName = "PlayerNameInput";
    public const string OkButtonName = "PlayerNameOkButton";
    public const string CloseButtonName = "PlayerNameCloseButton";
    public const string EmptyNameTip = "Please enter a name.";

    public UIButtonPro? _closeButton;
    public UIButtonPro? _okButton;
    public InputField? _inputField;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (_inputField is not null)
        {
            _inputField.characterLimit = PlayerNames.MaxLength;
            // Set without notifying, so that filling in the current name is not taken as an edit.
            _inputField.SetTextWithoutNotify(GameService.Instance.UserData?.PlayerName ?? string.Empty);
            _inputField.SetOnlySubmitListener(OnSubmit);
        }

        _okButton?.onClick = Close;
        _closeButton?.onClick = Close;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _inputField?.SetOnlySubmitListener(null);
        _okButton?.onClick = null;
        _closeButton?.onClick = null;
    }

    /// <summary>
    /// Stores a name only when PlayerNames.Clean returns one; a null result shows the tip and
    /// restores the stored name in the field. Without user data the submit is ignored.
    /// </summary>
    public void OnSubmit(string text)
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        if (PlayerNames.Clean(text) is not { } name)
        {
            DialogUtil.ShowTips(EmptyNameTip);
            _inputField?.SetTextWithoutNotify(user.PlayerName ?? string.Empty);
            return;
        }

        user.PlayerName = name;
        // Shows the cleaned name, which can differ from what was typed.
        _inputField?.SetTextWithoutNotify(name);
        QovEventTrackHelper.Get(QovEventNameConstant.EditName).EditName(name).Send();
        // Counted before it is sent, so the first rename, from a count of 0, reports 1.
        user.UmengEventData.ChangeUserNameTimes++;
        TrackService.Instance.ChangeUserName(user.UmengEventData.ChangeUserNameTimes);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIEditPlayerNameDialog>(parent, DialogID.DialogID_UIEditPlayerNameDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 520)).rectTransform;
        SettingArt.Title(panel, "Your name");
        dialog._closeButton = SettingArt.CloseButton(panel);
        // SettingArt.CloseButton uses one fixed object name, so the dialog renames its own button
        // to tell it from those of other dialogs.
        dialog._closeButton.gameObject.name = CloseButtonName;
        dialog._inputField = UIFactory.InputField(InputName, panel, new Vector2(700, 110), DialogArt.Load(SettingArt.Art + "Panels/panel_inset.png", new Vector4(30)), "Your name", 46, SettingArt.Ink);
        // Field, hint and button stack without overlap: measured from the panel's centre, the
        // field spans 95 to -15, the hint -25 to -75 and the button -105 to -215.
        dialog._inputField.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(700, 110));
        var hint = UIFactory.Label("Hint", panel, "Type a name and press Enter", 30, TextAlignment.MiddleCenter, new Color(0.5f, 0.38f, 0.3f));
        hint.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(700, 50));
        dialog._okButton = DialogTemplate.Button(panel, OkButtonName, "OK", new Vector2(300, 110));
        dialog._okButton.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -160), new Vector2(300, 110));
        return dialog.gameObject;
    }
}
