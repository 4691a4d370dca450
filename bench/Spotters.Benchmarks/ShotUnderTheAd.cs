using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// The game stands still under the ad, the script with it: this layer shoots the ad once it has run
/// <paramref name="shotAfter"/> seconds, then closes it once it has run <paramref name="closeAfter"/> of its show.
/// </summary>
internal sealed class ShotUnderTheAd(ScriptDriver driver, SimAdPlatform platform, string file, double shotAfter, Func<SimAdPlatform.AdShow, double> closeAfter) : IPlatformLayer
{
    private bool _shot;

    public bool Done { get; private set; }

    /// <summary>The ad shot, to say which network and placement showed it.</summary>
    public SimAdPlatform.AdShow? Shown { get; private set; }

    public bool CoversApp => false;

    public void Tick(World world)
    {
        if (platform.Showing is not { } show)
        {
            if (_shot)
                Done = true;
            return;
        }

        Shown = show;
        if (!_shot && show.Elapsed > shotAfter)
        {
            driver.ShotNow(file);
            _shot = true;
        }
        else if (_shot && show.Elapsed > closeAfter(show))
        {
            platform.CloseAd();
        }
    }

    public void Render(World world, IRenderer renderer)
    {
    }
}
