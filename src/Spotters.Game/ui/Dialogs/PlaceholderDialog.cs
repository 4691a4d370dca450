using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Dialogs;

/// <summary>Stands in for a screen that is not built yet: a panel with the dialog's name that closes on a tap.</summary>
public sealed class PlaceholderDialog : DialogBase
{
    public const string TapAreaName = "TapToClose";
    public const string TitleName = "Title";

    public NonDrawingGraphic? _tapArea;

    /// <summary>What the opener handed over, kept so flows can be checked before the screen exists.</summary>
    public object? UserData { get; private set; }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        UserData = userData;
        if (_tapArea is not null)
            _tapArea.onClick = _ => Close();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (_tapArea is not null)
            _tapArea.onClick = null;
    }

    /// <summary>The template of <paramref name="id"/>: its name on a panel, and a tap anywhere closes it.</summary>
    public static GameObject BuildTemplate(Transform parent, DialogID id)
    {
        var dialog = DialogTemplate.Create<PlaceholderDialog>(parent, id);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 420));
        var title = UIFactory.Label(TitleName, panel.rectTransform, UIResourceDefine.TemplateName(id), 56, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 50), new Vector2(820, 110));
        var hint = UIFactory.Label("Hint", panel.rectTransform, "Not built yet - tap to close", 34, TextAlignment.MiddleCenter, new Color(0.45f, 0.35f, 0.3f));
        hint.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -70), new Vector2(820, 70));
        var tap = UIFactory.Element(TapAreaName, content).Stretch();
        dialog._tapArea = tap.gameObject.AddComponent<NonDrawingGraphic>();
        return dialog.gameObject;
    }
}
