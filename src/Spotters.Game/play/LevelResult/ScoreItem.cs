/*
 * Shows one score value and animates it on request. The owner first stores the final value with
 * SetScore and hides the item with SetAlpha, then calls PlayScoreAnim, which starts the count-up
 * routine, the fade to full alpha and the scale pulse side by side. The routine reads the stored
 * score each frame, so the text ends on whatever value is stored.
 */
using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.UI;

namespace Spotters.Game.Play.LevelResult;

/// <summary>One number of the level scoreboard: it counts up while it fades in and pulses.</summary>
public sealed class ScoreItem : Behaviour
{
    public const float CountTime = 0.1f;
    public const float FadeTime = 0.2333f;
    public const float SettleTime = 0.2667f;

    public CanvasGroup? _canvasGroup;
    public Text? _scoreText;
    public float _fontSize = 40f;

    private const float MinFontSize = 20f;

    private int _score;

    public int Score => _score;

    public void SetScore(int value)
    {
        _score = value;
        // Fitted at the final value, the widest the count-up writes.
        _scoreText?.FitOneLine(value.ToString(CultureInfo.InvariantCulture), _fontSize, MinFontSize);
    }

    public void SetAlpha(float alpha)
    {
        if (_canvasGroup is not null)
            _canvasGroup.alpha = alpha;
    }

    public void SetActive(bool flag) => gameObject.SetActive(flag);

    public void SetPosition(float x, float y) => ((RectTransform)transform).anchoredPosition = new System.Numerics.Vector2(x, y);

    public void PlayScoreAnim()
    {
        // An inactive item keeps its alpha and text: neither the routine nor the tweens start.
        if (!gameObject.activeInHierarchy)
            return;
        StartCoroutine(CountUp());
        _canvasGroup?.TweenFade(1f, FadeTime).SetTarget(transform);
        Tweens.Sequence()
            .Append(transform.TweenScale(1.2f, FadeTime))
            .Append(transform.TweenScale(1f, SettleTime))
            .SetTarget(transform);
    }

    private IEnumerator CountUp()
    {
        var elapsed = 0f;
        var shown = 0;
        _scoreText!.text = "0";
        // A score of 0 skips the loop and leaves "0" on screen.
        while (shown != _score)
        {
            yield return null;
            elapsed += World.Time.DeltaTime;
            // For a score of 300, 0.05 s gives 150; from 0.1 s on the exact score is used, so
            // rounding cannot keep the loop running.
            var target = elapsed >= CountTime ? _score : (int)(_score * (elapsed / CountTime));
            if (target == shown)
                continue;
            shown = target;
            _scoreText.SetText($"{shown}");
        }
    }
}
