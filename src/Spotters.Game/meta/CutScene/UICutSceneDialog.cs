using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.CutScene;

/// <summary>
/// The full-screen transition behind which screens are swapped: the screen darkens, the midpoint runs while it is
/// covered, then it clears, the dialog closes itself and the end runs. A plain fade stands in for the circular mask
/// until the transition screen is built.
/// </summary>
public sealed class UICutSceneDialog : DialogBase
{
    public const float CoverSeconds = 0.4f;
    public const float HoldSeconds = 0.1f;

    public Image? _cover;

    private Action? _end;

    public UICutSceneDialog()
    {
        _playOpenAnim = false;
        _playCloseAnim = false;
        _playOpenCloseAudio = false;
    }

    /// <summary>Starts the transition; <paramref name="begin"/> runs at once, <paramref name="midpoint"/> when the
    /// screen is covered and <paramref name="end"/> right after the dialog has closed.</summary>
    public void PlayCutSceneAnim(Action? begin, Action? midpoint, Action? end)
    {
        _end = end;
        begin?.Invoke();
        if (_cover is null)
        {
            midpoint?.Invoke();
            Finish();
            return;
        }

        _cover.color = Color.Black with { A = 0f };
        Tweens.Sequence()
            .Append(_cover.TweenFade(1f, CoverSeconds))
            .AppendCallback(() => midpoint?.Invoke())
            .AppendInterval(HoldSeconds)
            .Append(_cover.TweenFade(0f, CoverSeconds))
            .SetTarget(this)
            .OnComplete(Finish);
    }

    private void Finish()
    {
        Close();
        var end = _end;
        _end = null;
        end?.Invoke();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UICutSceneDialog>(parent, DialogID.DialogID_UICutSceneDialog, withBackground: false);
        dialog._cover = UIFactory.Image("Cover", DialogTemplate.ContentOf(dialog), null, Color.Black with { A = 0f });
        dialog._cover.rectTransform.Stretch();
        return dialog.gameObject;
    }
}
