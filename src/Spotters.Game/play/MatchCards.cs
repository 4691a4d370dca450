using System.Numerics;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Play;

/// <summary>What the match screens' player cards share: the pretend search, the head, and the searching magnifier.</summary>
public static class MatchCards
{
    public const float MagnifyingRadius = 0.2f;
    public const int MagnifyingPoints = 30;

    /// <summary>Runs the spinner for <paramref name="seconds"/> and then reports; with no time to wait it reports at once.</summary>
    public static void Search(ImageLoader? loader, float seconds, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (seconds > 0 && loader is not null)
        {
            loader.BeginLoading(seconds, done);
            return;
        }

        loader?.HideLoading();
        done();
    }

    /// <summary>Asks for the character's head: shown when it is there, the spinner while it downloads.</summary>
    public static void ShowHead(RawImage? head, ImageLoader? loader, CharacterData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        DialogUtil.RefreshHead(head, data.CharacterHead, data.CharacterId, data.SnsId, out var loadingHead);
        if (loadingHead)
            loader?.ShowLoading();
        else
            head?.gameObject.SetActive(true);
    }

    /// <summary>Circles the glass round <paramref name="centre"/> once a second, for as long as the screen lives.</summary>
    public static Tween CircleMagnifier(RectTransform glass, Vector3 centre)
    {
        ArgumentNullException.ThrowIfNull(glass);
        var points = PathUtils.GetCirclePath(centre, MagnifyingRadius, MagnifyingPoints);
        glass.position = points[0];
        return glass.TweenPath(points, 1f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(glass);
    }
}
