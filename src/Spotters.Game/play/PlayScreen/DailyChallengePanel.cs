using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The play screen's daily-challenge widget, held in place until the daily challenge is built: the screen sets it up
/// and recycles it, and found props fly to its button. It stays hidden.
/// </summary>
public sealed class DailyChallengePanel : Behaviour
{
    public RectTransform? _dailyChallengeButton;

    /// <summary>Where a prop found on a difference flies to.</summary>
    public Transform DailyChallengeFlyPropTargetTrans => _dailyChallengeButton ?? transform;

    public void Init() => gameObject.SetActive(false);

    public void OnRecycle()
    {
    }

    /// <summary>A prop has landed on the widget; the hidden stand-in has nothing to show for it.</summary>
    public void PlayGetPropAnim(int propId)
    {
    }

    public static DailyChallengePanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("DailyChallengePanel", parent);
        rt.Place(new Vector2(0.5f), new Vector2(PlayScreenTemplate.RightInnerX, 40), new Vector2(150, 150));
        var panel = rt.Add<DailyChallengePanel>();
        panel._dailyChallengeButton = UIFactory.Element("DailyChallengeButton", rt).Stretch();
        return panel;
    }
}
