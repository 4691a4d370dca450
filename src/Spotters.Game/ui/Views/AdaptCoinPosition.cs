using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Views;

/// <summary>Centres a coin icon and its number side by side as one pair, 10 units apart; a number text is sized to what it reads.</summary>
public sealed class AdaptCoinPosition : Behaviour
{
    public const float Gap = 10f;

    public RectTransform? _coinIcon;
    public RectTransform? _coinNumber;

    public void AdaptPosition()
    {
        if (_coinIcon is null || _coinNumber is null)
            return;
        // A number that is a text is as wide as what it reads.
        if (_coinNumber.gameObject.GetComponent<Text>() is { preferredWidth: > 0 } text)
            _coinNumber.sizeDelta = _coinNumber.sizeDelta with { X = text.preferredWidth };
        var iconWidth = _coinIcon.rect.width;
        var numberWidth = _coinNumber.rect.width;
        var total = iconWidth + numberWidth + Gap;
        _coinIcon.anchoredPosition = _coinIcon.anchoredPosition with { X = -(total - iconWidth) / 2f };
        _coinNumber.anchoredPosition = _coinNumber.anchoredPosition with { X = (total - numberWidth) / 2f };
    }
}
