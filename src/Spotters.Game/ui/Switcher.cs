using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.UI;

/// <summary>An on/off display: shows one of its two elements.</summary>
public sealed class Switcher : Behaviour
{
    private bool _isOn;

    public GameObject? _on { get; set; }

    public GameObject? _off { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            _on?.SetActiveEx(value);
            _off?.SetActiveEx(!value);
            _isOn = value;
        }
    }
}
