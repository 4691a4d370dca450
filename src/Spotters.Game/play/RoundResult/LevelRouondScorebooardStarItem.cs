/*
 * Shows one star as empty or filled, or fills it with an animation. PlayStarAnim starts a
 * coroutine that waits for the dialog's opening, then runs one tween sequence: flight, glow,
 * growth of the star, and hiding of both effects.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Services;

namespace Spotters.Game.Play.RoundResult;

/// <summary>One star of the round scoreboard: its picture over an empty background, and the flight that fills it.</summary>
public sealed class LevelRouondScorebooardStarItem : Behaviour
{
    public Image? _starImg;
    public Image? _starBg;
    public RectTransform? _moveEffect;
    public RectTransform? _showEffect;
    public Vector3 _moveStartPos;

    public void SetStarImgActive(bool flag) => _starImg?.gameObject.SetActive(flag);

    public void SetStarBgActive(bool flag) => _starBg?.gameObject.SetActive(flag);

    public void PlayStarAnim(int index) => StartCoroutine(DelayShowStarAnim(index));

    private IEnumerator DelayShowStarAnim(int index)
    {
        // The index staggers stars won together: index 2 starts 0.2 seconds after index 0 and,
        // flying 0.9 seconds instead of 0.7, lands 0.4 seconds later.
        yield return new WaitForSeconds(UIConfigService.Instance.DialogSetting.WindowOpenAnimationDuration + (index * 0.1f));
        if (_starImg is null)
            yield break;
        _starImg.gameObject.SetActive(true);
        // The star is active from here on, so zero scale keeps it unseen until the flight lands.
        _starImg.transform.localScale = Vector3.Zero;
        var sequence = Tweens.Sequence().SetEase(Ease.InOutCubic).SetTarget(transform);
        if (_moveEffect is not null)
        {
            _moveEffect.gameObject.SetActive(true);
            _moveEffect.position = _moveStartPos;
            sequence.Append(_moveEffect.TweenMove(_starImg.transform.position, 0.7f + (index * 0.1f)));
        }

        sequence.AppendCallback(() => _showEffect?.gameObject.SetActive(true))
            .Append(_starImg.transform.TweenScale(1.2f, 0.28f))
            .Append(_starImg.transform.TweenScale(1f, 0.2f))
            .AppendCallback(() =>
            {
                _moveEffect?.gameObject.SetActive(false);
                _showEffect?.gameObject.SetActive(false);
            });
    }
}
