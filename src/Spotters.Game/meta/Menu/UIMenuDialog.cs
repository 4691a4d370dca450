using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Menu;

/// <summary>A start menu with one button that opens the main screen. Start-up opens the main screen directly, so
/// nothing in the game opens this one.</summary>
public sealed class UIMenuDialog : DialogBase
{
    public const string StartGameButtonName = "StartGameButton";

    public UIButtonPro? _startGameButton;
    public MapBackground? _background;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _background?.Show();
        _startGameButton?.onClick = OnStartGameButtonClicked;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _startGameButton?.onClick = null;
    }

    public void OnStartGameButtonClicked()
    {
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIMenuDialog>(parent, DialogID.DialogID_UIMenuDialog, withBackground: false);
        var content = DialogTemplate.ContentOf(dialog);
        // The map's background, loaded and given back as the map's own is.
        dialog._background = MapBackground.Build("MenuBackground", content);
        var logo = UIFactory.Image("Logo", content, DialogArt.Load("Assets/GameResources/Art/Map/logo.png"));
        logo.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 150), new Vector2(900, 300));
        logo.raycastTarget = false;
        dialog._startGameButton = DialogTemplate.Button(content, StartGameButtonName, "Start", new Vector2(460, 150));
        dialog._startGameButton.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -220), new Vector2(460, 150));
        return dialog.gameObject;
    }
}
