/*
 * Shoots a rewarded video over the map in four pictures and reports how far game time moved
 * meanwhile. The script takes the first and last shots itself. Between them it hands over to a
 * platform layer, which watches the ad, takes the two middle shots, closes the ad and sets Done,
 * the flag the script waits for.
 */
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Ads;

namespace Spotters.Benchmarks;

/// <summary>
/// `ad-shots &lt;folder&gt;`: the rewarded video of the simulated networks over the main screen: the map before, the ad
/// with its countdown, the ad once its reward is earned, and the map again after the close.
/// </summary>
internal static class AdShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.MapOnTop())
            yield return y;
        var video = VrelVideoAdHelper.Instance;
        foreach (var y in d.Wait(() => video.IsVideoExtremeReady("shots"), "a video to load", 60))
            yield return y;
        foreach (var y in d.Seconds(1.5))
            yield return y;
        foreach (var y in d.Shot("01-map-before-the-ad.png"))
            yield return y;

        // The game stands still under the ad, this script with it: a platform layer of its own takes the shots.
        var platform = SimAdPlatform.For(d.World);
        var shots = new ShotsUnderTheAd(d, platform);
        // Has to be in place before PlayVideo, since the script cannot act again until the ad is
        // gone.
        d.World.AddPlatformLayer(shots);
        video.PlayVideo("shots");
        foreach (var y in d.Wait(() => shots.Done, "the ad to run and close", 60))
            yield return y;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("04-map-after-the-close.png"))
            yield return y;
        Console.WriteLine($"[ad-shots] game time under the ad moved {shots.GameTimeMoved:0.000} s; real time {shots.RealSeconds:0.0} s");
    }

    private sealed class ShotsUnderTheAd(ScriptDriver driver, SimAdPlatform platform) : IPlatformLayer
    {
        /// <summary>
        /// How far the layer has come: 0 waits for the countdown shot, 1 for the reward shot, 2 for
        /// the close, and 3 means the close was asked for. It only goes up, by at most one a tick.
        /// </summary>
        private int _step;
        /// <summary>
        /// NaN means not taken yet; zero would not do, as it is a possible game time.
        /// </summary>
        private double _gameTimeAtStart = double.NaN;

        public bool Done { get; private set; }

        public double GameTimeMoved { get; private set; }

        public double RealSeconds { get; private set; }

        public bool CoversApp => false;

        public void Tick(World world)
        {
            if (platform.Showing is not { } show)
            {
                // No ad is showing both before it starts and after it closes, and only step 3
                // tells the two apart. An ad that vanishes early leaves Done false, so the
                // script's wait runs to its limit.
                if (_step == 3)
                    Done = true;
                return;
            }

            if (double.IsNaN(_gameTimeAtStart))
                _gameTimeAtStart = world.Time.Time;
            // Stays near zero as long as the world's clock stands still under the ad.
            GameTimeMoved = world.Time.Time - _gameTimeAtStart;
            RealSeconds = show.Elapsed;
            // For a 15-second ad the first shot comes after 3.2 s, the second after 15.5 s if the
            // reward is in, and the close after 16 s.
            if (_step == 0 && show.Elapsed > 3.2)
            {
                driver.ShotNow("02-ad-countdown.png");
                _step = 1;
            }
            else if (_step == 1 && show.Rewarded && show.Elapsed > show.Duration + 0.5)
            {
                driver.ShotNow("03-ad-reward-earned.png");
                _step = 2;
            }
            else if (_step == 2 && show.Elapsed > show.Duration + 1)
            {
                _step = 3;
                platform.CloseAd();
            }
        }

        /// <summary>
        /// Nothing to draw: the layer exists for its Tick, and anything drawn here could end up in
        /// the shots.
        /// </summary>
        public void Render(World world, IRenderer renderer)
        {
        }
    }
}
