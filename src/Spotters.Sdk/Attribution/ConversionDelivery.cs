using Spotters.Engine;

namespace Spotters.Sdk.Attribution;

/// <summary>Waits out the delivery delay, then hands the conversion text to the callbacks object by name.</summary>
internal sealed class ConversionDelivery : Behaviour
{
    private string _target = string.Empty;
    private string _text = string.Empty;
    private double _remaining;

    public void Arm(string target, string text, double delaySeconds)
    {
        _target = target;
        _text = text;
        _remaining = delaySeconds;
    }

    protected override void Update()
    {
        _remaining -= World.Time.UnscaledDeltaTime;
        if (_remaining > 0)
            return;
        World.Find(_target)?.GetComponent<IAttributionCallbacks>()?.didReceiveConversionData(_text);
        World.Destroy(gameObject);
    }
}
