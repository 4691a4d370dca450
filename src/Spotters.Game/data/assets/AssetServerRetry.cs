namespace Spotters.Game.Services;

/// <summary>Pauses between attempts: the first one, then doubling up to the cap.</summary>
internal sealed class RetryBackoff(float first, float max)
{
    private float _next = first;

    public float Next()
    {
        var pause = _next;
        _next = Math.Min(max, _next * 2f);
        return pause;
    }
}
