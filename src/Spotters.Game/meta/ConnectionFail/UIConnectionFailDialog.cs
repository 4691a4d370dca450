using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.ConnectionFail;

/// <summary>
/// The connection-failure notice: its message, a retry button and a tap-anywhere close area as its view model asks,
/// both live half a second after opening. It retries nothing itself; the opener watches its closed flag or
/// <see cref="DialogBase.onClosed"/>.
/// </summary>
public sealed class UIConnectionFailDialog : DialogBase
{
    public const float WireDelay = 0.5f;

    public Text? _content;
    public UIButtonPro? _retryButton;
    public NonDrawingGraphic? _maskButton;

    public UIConnectionFailViewModel? ViewModel { get; private set; }

    /// <summary>True once the player chose to retry (rather than just close).</summary>
    public bool RetryChosen { get; private set; }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        ViewModel = userData as UIConnectionFailViewModel;
        if (_content is not null)
            _content.text = ViewModel?.Content ?? string.Empty;
        _retryButton?.gameObject.SetActive(ViewModel?.ShowRetryButton ?? false);
        _maskButton?.gameObject.SetActive(ViewModel?.ShowMaskButton ?? true);
        StartCoroutine(WireButtons());
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (_retryButton is not null)
            _retryButton.onClick = null;
        if (_maskButton is not null)
            _maskButton.onClick = null;
    }

    private IEnumerator WireButtons()
    {
        yield return new WaitForSeconds(WireDelay);
        if (_retryButton is not null)
        {
            _retryButton.onClick = () =>
            {
                RetryChosen = true;
                Close();
            };
        }

        if (_maskButton is not null)
            _maskButton.onClick = _ => Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIConnectionFailDialog>(parent, DialogID.DialogID_UIConnectionFailDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var mask = UIFactory.Element("MaskButton", content).Stretch();
        dialog._maskButton = mask.gameObject.AddComponent<NonDrawingGraphic>();
        var panel = DialogTemplate.Panel(content, new Vector2(900, 460));
        dialog._content = UIFactory.Label("Content", panel.rectTransform, string.Empty, 44, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        dialog._content.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 70), new Vector2(780, 180));
        dialog._retryButton = DialogTemplate.Button(panel.rectTransform, "RetryButton", "Retry", new Vector2(360, 110));
        dialog._retryButton.rectTransform.anchoredPosition = new Vector2(0, -120);
        return dialog.gameObject;
    }
}
