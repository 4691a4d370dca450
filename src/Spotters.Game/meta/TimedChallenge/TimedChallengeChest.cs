using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.UI;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The map's decorative chest with its bar and text; nothing drives it.</summary>
public sealed class TimedChallengeChest : Behaviour
{
    public ProgressBar? _progressBar;
    public Text? _progressTMP;
}
