/*
 * Builds one bank of cloud pieces and animates it. Build deals the pieces into three groups, and
 * the group number picks each piece's bob and its delay at the unlock. The first OnEnable starts
 * endless vertical loops, kept in a list so StopCloudIdleAnim can end them. For an unlock,
 * CloudPanel stops the bobbing first and then calls PlayCloudUnlockAnim, which moves the pieces
 * sideways.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.Map;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>A chapter's cloud: three groups of pieces that bob in place and, at the unlock, blow off to the right.</summary>
public sealed class CloudItem : Behaviour
{
    public const string NamePrefix = "Cloud";
    public const float Width = 2600f;
    public const float UnlockNudge = 100f;
    public const float UnlockNudgeSeconds = 0.1f;
    public const float UnlockFlight = 1920f;
    public const float UnlockFlightSeconds = 2f;

    /// <summary>
    /// Start delay per group in seconds, which staggers the departure: the third group leaves about
    /// 0.13 seconds after the first.
    /// </summary>
    private static readonly float[] s_groupDelays = [0f, 1f / 15, 2f / 15];
    /// <summary>
    /// Rise is signed, so the first group bobs downwards. Seconds covers one direction only: a full
    /// bob takes 4 seconds for the first two groups and about 5.3 for the third.
    /// </summary>
    private static readonly (float Rise, float Seconds)[] s_groupBobs = [(-20f, 2f), (36f, 2f), (22f, 8f / 3)];

    public RectTransform[] _item1 = [];
    public RectTransform[] _item2 = [];
    public RectTransform[] _item3 = [];

    private readonly List<Tween> _idleAnimSequences = [];
    /// <summary>
    /// Keeps a later enable from restarting the bob, which would take a piece's height in mid-bob
    /// as its new rest height.
    /// </summary>
    private bool _idleStarted;

    public static string NameOf(int chapter) => NamePrefix + CloudPanel.Name(chapter);

    /// <summary>
    /// Pairs each piece with its group number, 0 to 2, the index into both tables above.
    /// </summary>
    private IEnumerable<(RectTransform Piece, int Group)> Pieces =>
        _item1.Select(p => (p, 0)).Concat(_item2.Select(p => (p, 1))).Concat(_item3.Select(p => (p, 2)));

    /// <summary>True while a piece is flying off.</summary>
    public bool IsBlowingAway { get; private set; }

    protected override void OnEnable()
    {
        if (_idleStarted)
            return;
        _idleStarted = true;
        PlayCloudIdleAnim();
    }

    public void SetMaterial(Material material)
    {
        foreach (var (piece, _) in Pieces)
        {
            // Pieces without an Image are skipped.
            if (piece.gameObject.GetComponent<Image>() is { } image)
                image.material = material;
        }
    }

    public void PlayCloudIdleAnim()
    {
        // Ends earlier loops first, so calling this twice does not leave two tweens moving the
        // same piece.
        StopCloudIdleAnim();
        foreach (var (piece, group) in Pieces)
        {
            // The height at this moment becomes the rest height the loop returns to.
            var y = piece.anchoredPosition.Y;
            var (rise, seconds) = s_groupBobs[group];
            _idleAnimSequences.Add(Tweens.Sequence()
                .Append(piece.TweenAnchorPosY(y + rise, seconds).SetEase(Ease.Linear))
                .Append(piece.TweenAnchorPosY(y, seconds).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(piece));
        }
    }

    public void StopCloudIdleAnim()
    {
        foreach (var tween in _idleAnimSequences)
            tween.Kill();
        _idleAnimSequences.Clear();
    }

    public void PlayCloudUnlockAnim()
    {
        IsBlowingAway = true;
        foreach (var (piece, group) in Pieces)
        {
            // Both moves are measured from this starting x. A piece at 260 backs off to 160 and
            // then flies to 2180.
            var x = piece.anchoredPosition.X;
            Tweens.Sequence()
                .Append(piece.TweenAnchorPosX(MathF.Round(x - UnlockNudge), UnlockNudgeSeconds).SetEase(Ease.Linear))
                .Append(piece.TweenAnchorPosX(x + UnlockFlight, UnlockFlightSeconds).SetEase(Ease.Linear))
                .SetDelay(s_groupDelays[group])
                .SetTarget(piece)
                .OnComplete(() => IsBlowingAway = false);
        }
    }

    /// <summary>
    /// The loops never finish by themselves, so they are killed before their pieces are gone.
    /// </summary>
    protected override void OnDestroy() => StopCloudIdleAnim();

    /// <summary>A bank of cloud pieces a chapter wide and the map high, in three groups.</summary>
    public static CloudItem Build(Transform parent)
    {
        var rt = UIFactory.Element(NamePrefix, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        // The pivot on the left edge makes the x that CloudPanel sets the left edge of the bank.
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(Width, 1080);
        var item = rt.Add<CloudItem>();
        var groups = new List<RectTransform>[] { [], [], [] };
        var piece = 0;
        for (var column = 0; column < 7; column++)
        {
            for (var row = 0; row < 3; row++)
            {
                // Neighbours in a row or column fall into different groups, so they move
                // differently. Column 1, row 2 gives 3 % 3 = 0. The 21 pieces split into seven per
                // group.
                var group = (column + row) % 3;
                var art = LevelItem.Art("Map/cloud_" + (group + 1) + ".png");
                var image = UIFactory.Image("Piece" + piece++, rt, art, Color.White);
                // Lower rows are wider and odd columns taller: column 1, row 2 is 760 by 480.
                // Pieces stand only 380 by 330 apart, so they overlap and leave no gaps between
                // centres.
                var size = new Vector2(640 + (row * 60), 420 + (column % 2 * 60));
                image.rectTransform.Place(new Vector2(0, 0.5f), new Vector2((column * 380) - 120, (row - 1) * 330f), size);
                // Changed after Place so that the piece is centred on its grid point.
                image.rectTransform.pivot = new Vector2(0.5f);
                // Keeps the cloud pieces from catching pointer hits.
                image.raycastTarget = false;
                groups[group].Add(image.rectTransform);
            }
        }

        (item._item1, item._item2, item._item3) = ([.. groups[0]], [.. groups[1]], [.. groups[2]]);
        return item;
    }
}
