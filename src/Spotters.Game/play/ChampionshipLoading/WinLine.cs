using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;

namespace Spotters.Game.Play.ChampionshipLoading;

/// <summary>A bracket line from a seat to the next round's place, drawn segment after segment.</summary>
public sealed class WinLine : Behaviour
{
    public RectTransform[] _lines = [];
    public float _lineLength;

    private Vector2[]? _fullSizes;
    private Sequence? _sequence;

    public bool IsDrawing => _sequence is { IsActive: true };

    /// <summary>Shows the line and grows its segments one after the other; answers the seconds the whole line takes.</summary>
    public float PlayLineAnim(float speed)
    {
        if (speed <= 0)
        {
            ShowFullLine();
            return 0;
        }

        var sizes = FullSizes();
        gameObject.SetActive(true);
        _sequence?.Kill();
        _sequence = Tweens.Sequence();
        for (var i = 0; i < _lines.Length; i++)
        {
            var segment = _lines[i];
            segment.sizeDelta = sizes[i] with { X = 0 };
            _sequence.Append(segment.TweenSizeDelta(sizes[i], sizes[i].X / speed).SetEase(Ease.Linear));
        }

        _sequence.SetTarget(this);
        return _lineLength / speed;
    }

    public void ShowFullLine()
    {
        var sizes = FullSizes();
        _sequence?.Kill();
        _sequence = null;
        gameObject.SetActive(true);
        for (var i = 0; i < _lines.Length; i++)
            _lines[i].sizeDelta = sizes[i];
    }

    // Taken once: a line cut short mid-growth must not shrink the next drawing.
    private Vector2[] FullSizes() => _fullSizes ??= [.. _lines.Select(l => l.sizeDelta)];
}
