/*
 * Shows one prop of a day's challenge as a row and holds no count of its own: Owned reads today's
 * record whenever a count is needed. Build creates the elements and hands them to the row's
 * fields, then Init binds an entry and draws its state. SetProgress can afterwards move the count
 * text and bar to numbers the caller chooses, without touching the record. PlaySuccTagTransAnim
 * works on the entry Init stored, so Init has to run before it. Parts a row was built without stay
 * null and are skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.DailyChallenge;

/// <summary>
/// One entry of today's challenge: the prop, how many are collected of how many, the icon filling up from the bottom
/// as they come in. Shared by the daily challenge screen and the play screen's panel.
/// </summary>
public sealed class UIDailyChallengeItem : Behaviour
{
    public const string ProgressFormat = "{0}/{1}";
    public const float IconSize = 108f;

    /// <summary>
    /// Parsed once and shared by the rows, so drawing a count does not parse the pattern again. The
    /// first placeholder takes the owned count, the second the needed one.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_progress = System.Text.CompositeFormat.Parse(ProgressFormat);
    /// <summary>
    /// Both icons get the same sprite in Init, so this tint alone tells the uncollected part from
    /// the collected one.
    /// </summary>
    private static readonly Color s_greyIcon = new(0.35f, 0.33f, 0.4f, 0.85f);

    public Text? _itemDesTMP;
    public Text? _challengeItemProgressTMP;
    public Image? _greyPropIconImage;
    public Image? _propIconImage;
    public Image? _itemBoxLightBg;
    public Image? _succTagTrans;
    public ProgressBar? _progressBar;
    public RectTransform? _challengeCompleteTrans;
    /// <summary>
    /// When true, Init keeps the done tag hidden even for a met entry and leaves showing it to
    /// PlaySuccTagTransAnim.
    /// </summary>
    public bool _succTagTransAnim;
    public RectTransform? _boundaryLine;
    /// <summary>
    /// Scales the light background while the entry is unfinished: at 5 of 10 with a ratio of 0.9 it
    /// fills to 0.45. From a full count on it is ignored and the fill is 1.
    /// </summary>
    public float _fillAmountRatio = 1f;
    /// <summary>
    /// The height the boundary line travels. It has to equal the height of the icon's area, which
    /// Build makes IconSize, or the line leaves the edge between colour and grey.
    /// </summary>
    public float _iconSize = IconSize;
    public ChallengeData _challengeData;

    /// <summary>Whether the last <see cref="Init"/> drew the entry enabled.</summary>
    public bool Enabled { get; private set; }

    public ChallengeData ChallengeData => _challengeData;

    public string ProgressText => _challengeItemProgressTMP?.text ?? string.Empty;

    public string DescriptionText => _itemDesTMP?.text ?? string.Empty;

    public bool DescriptionShown => _itemDesTMP is { } d && d.gameObject.activeSelf;

    public bool BoundaryLineShown => _boundaryLine is { } b && b.gameObject.activeSelf;

    /// <summary>
    /// Also 0 when the row has no line, and a hidden line keeps its last height, so read it
    /// together with BoundaryLineShown.
    /// </summary>
    public float BoundaryLineY => _boundaryLine?.anchoredPosition.Y ?? 0f;

    public float ColourFill => _propIconImage?.fillAmount ?? 0f;

    public float LightFill => _itemBoxLightBg?.fillAmount ?? 0f;

    public bool CompleteShown => _challengeCompleteTrans is { } c && c.gameObject.activeSelf;

    public bool SuccTagShown => _succTagTrans is { } t && t.gameObject.activeSelf;

    public float SuccTagFill => _succTagTrans?.fillAmount ?? 0f;

    public float BarProgress => _progressBar?.progress ?? 0f;

    /// <summary>
    /// Looked up on each access instead of cached, so a replaced user record or day is picked up.
    /// Null while there is no user or challenge data, which Owned turns into a count of 0.
    /// </summary>
    private static DailyChallengeDayData? Today => GameService.Instance.UserData?.DailyChallengeData?.GetDailyChallengeToDayData();

    /// <summary>Draws the entry from today's record; a disabled entry is grey, 0 filled, with its description.</summary>
    public void Init(ChallengeData challengeData, bool challengeEnable)
    {
        _challengeData = challengeData;
        Enabled = challengeEnable;
        var need = challengeData.PropNum;
        var config = UIConfigService.Instance;
        if (_itemDesTMP is not null)
        {
            var format = config.LocalizationSetting.GetDailyChallengePropLocalization(challengeData.PropId);
            _itemDesTMP.text = SafeFormat(format, need);
            _itemDesTMP.color = challengeEnable ? config.ColorSetting.DailyChallengeActiveItemDescColor : config.ColorSetting.DailyChallengeDisActiveItemDescColor;
        }

        var own = Owned(challengeData.PropId);
        // A need of 0 counts as met with nothing owned, which agrees with the full fraction used
        // for it further down.
        var met = own >= need;
        // With the animation flag set this hides the tag on each Init, so drawing the row again
        // after the animation takes the tag away until it is played again.
        _succTagTrans?.gameObject.SetActive(met && !_succTagTransAnim);
        if (_succTagTrans is not null && met && !_succTagTransAnim)
            _succTagTrans.fillAmount = 1;
        var sprite = DialogArt.Load(config.CommonSpriteSetting.GetPropSprite(challengeData.PropId).Path);
        _greyPropIconImage?.sprite = sprite;
        _propIconImage?.sprite = sprite;

        if (challengeEnable)
        {
            // The text is capped where the fraction is not: 7 owned of 5 reads "5/5" while p is
            // 1.4.
            _challengeItemProgressTMP?.text = string.Format(CultureInfo.InvariantCulture, s_progress, Math.Min(own, need), need);

            // Not clamped: an over-collected entry reads as full everywhere below.
            var p = need > 0 ? (float)own / need : 1f;
            _progressBar?.SetProgress(p, false);
            _propIconImage?.fillAmount = p;
            // Colour and grey share the icon's height: at 3 of 4 the colour fills 0.75 from the
            // bottom and the grey the remaining 0.25 from the top.
            _greyPropIconImage?.fillAmount = 1 - p;
            _itemBoxLightBg?.fillAmount = p >= 1 ? 1 : p * _fillAmountRatio;
            if (_boundaryLine is not null)
            {
                _boundaryLine.gameObject.SetActive(p < 1);
                // Height above the icon's bottom edge, where Build anchors the line: 0.75 of 108
                // puts it at 81.
                _boundaryLine.anchoredPosition = new Vector2(0, p * _iconSize);
            }

            _challengeCompleteTrans?.gameObject.SetActive(met);
            // The description gives way to the complete mark, so a met row shows the mark and an
            // unmet one the text.
            _itemDesTMP?.gameObject.SetActive(!met);
        }
        else
        {
            _challengeCompleteTrans?.gameObject.SetActive(false);
            _itemDesTMP?.gameObject.SetActive(true);
            // Written without the cap. Where IsEnabled chose the state, the count here is not
            // above 0, since a started entry is enabled.
            _challengeItemProgressTMP?.text = string.Format(CultureInfo.InvariantCulture, s_progress, own, need);
            _propIconImage?.fillAmount = 0;
            _greyPropIconImage?.fillAmount = 1;
            _itemBoxLightBg?.fillAmount = 0;
            _boundaryLine?.gameObject.SetActive(false);
        }
    }

    /// <summary>The count and the bar at <paramref name="ownNum"/> of <paramref name="needNum"/>.</summary>
    public void SetProgress(int ownNum, int needNum, bool withAnim)
    {
        // Takes the numbers as given, uncapped, and leaves the icon fills, boundary line and
        // complete mark as they were; those change through Init.
        _challengeItemProgressTMP?.text = string.Format(CultureInfo.InvariantCulture, s_progress, ownNum, needNum);
        _progressBar?.SetProgress(needNum > 0 ? (float)ownNum / needNum : 1f, withAnim);
    }

    /// <summary>A met entry's done tag fills in over <paramref name="time"/> seconds.</summary>
    public void PlaySuccTagTransAnim(float time)
    {
        // The record is asked again here, so the tag plays by the count at this moment and not by
        // what Init last drew.
        if (_succTagTrans is null || Owned(_challengeData.PropId) < _challengeData.PropNum)
            return;
        _succTagTrans.gameObject.SetActive(true);
        // Emptied first, because Init or an earlier run may have left the tag full.
        _succTagTrans.fillAmount = 0;
        StartCoroutine(FillSuccTag(_succTagTrans, time));
    }

    /// <summary>
    /// A time of 0 or less skips the loop, so nothing is divided by it and the tag is full at once.
    /// Being static, it takes the clock from the tag's world.
    /// </summary>
    private static IEnumerator FillSuccTag(Image tag, float time)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += tag.World.Time.DeltaTime;
            // Time is added before the fill is set: with 0.5 seconds and steps of 0.1 the first
            // fill is 0.2. The cap catches a last step that overshoots.
            tag.fillAmount = Math.Min(1f, elapsed / time);
            yield return null;
        }

        tag.fillAmount = 1;
    }

    /// <summary>How many of <paramref name="propId"/> today's record holds.</summary>
    public static int Owned(int propId) => Today is { } today && today.TryGetProp(propId, out var prop) && prop is not null ? prop.PropNum : 0;

    /// <summary>Rows of a day: the first entry, one whose predecessor is met, or one already started are enabled.</summary>
    public static bool IsEnabled(DailyChallengeDayData today, IReadOnlyList<ChallengeData> entries, int index) =>
        index == 0 || today.CheckChallenge(entries[index - 1]) || Owned(entries[index].PropId) > 0;

    /// <summary>
    /// The pattern is localized text. One that is malformed or asks for a second argument, such as
    /// "{1}", throws FormatException and is shown raw, so a bad translation does not stop Init.
    /// </summary>
    private static string SafeFormat(string format, int need)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, need);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>A bar: its track and the fill the bar stretches.</summary>
    public static ProgressBar Bar(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string fillArt)
    {
        const string art = "Assets/GameResources/Art/Panels/";
        var back = UIFactory.Image(name, parent, DialogArt.Load(art + "progress_bar_bg.png", new Vector4(24, 22, 24, 22)));
        back.type = Engine.UI.ImageType.Sliced;
        back.rectTransform.Place(anchor, position, size);
        back.raycastTarget = false;
        var fill = UIFactory.Image("Fill", back.rectTransform, DialogArt.Load(art + fillArt, new Vector4(18, 16, 18, 16)));
        fill.type = Engine.UI.ImageType.Sliced;
        // Ten units smaller than the track both ways: a 400 by 30 track gets a 390 by 20 fill.
        fill.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, size - new Vector2(10, 10));
        // A pivot on the left edge keeps that edge still when the fill's width changes. The
        // position is set after it because it is measured from the pivot; 5 is half the 10 units
        // taken off.
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        fill.rectTransform.anchoredPosition = new Vector2(5, 0);
        fill.raycastTarget = false;
        var bar = back.rectTransform.Add<ProgressBar>();
        bar.progressBar = fill;
        return bar;
    }

    /// <summary>A row: the light background, the prop icon in grey and in colour with the line at the fill's edge, the
    /// description, the count and bar, the complete mark and (for the panel's pop-up) a done tag.</summary>
    public static UIDailyChallengeItem Build(RectTransform parent, string name, Vector2 position, Vector2 size, bool withDescription, bool withSuccTag)
    {
        const string art = "Assets/GameResources/Art/";
        var rt = UIFactory.Element(name, parent);
        rt.Place(new Vector2(0.5f, 1), position, size);
        var item = rt.Add<UIDailyChallengeItem>();
        var ink = new Color(0.35f, 0.2f, 0.1f);

        var back = UIFactory.Image("ItemBoxBg", rt, DialogArt.Load(art + "Panels/panel_inset.png", new Vector4(30)), new Color(0.85f, 0.8f, 0.95f));
        back.type = Engine.UI.ImageType.Sliced;
        back.rectTransform.Stretch();
        back.raycastTarget = false;
        var light = UIFactory.Image("ItemBoxLightBg", rt, null, new Color(1f, 0.86f, 0.35f, 0.55f));
        light.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size - new Vector2(12, 12));
        light.type = Engine.UI.ImageType.Filled;
        light.fillMethod = FillMethod.Horizontal;
        light.raycastTarget = false;
        item._itemBoxLightBg = light;

        var iconArea = UIFactory.Element("Icon", rt);
        iconArea.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(IconSize, IconSize));
        var grey = UIFactory.Image("GreyPropIcon", iconArea, null, s_greyIcon);
        grey.rectTransform.Stretch();
        grey.type = Engine.UI.ImageType.Filled;
        grey.fillMethod = FillMethod.Vertical;
        // The opposite origin to the coloured icon's default, so the grey shrinks towards the top
        // as the colour rises and the two do not overlap.
        grey.fillOrigin = 1;
        grey.raycastTarget = false;
        item._greyPropIconImage = grey;
        var colour = UIFactory.Image("PropIcon", iconArea, null);
        colour.rectTransform.Stretch();
        colour.type = Engine.UI.ImageType.Filled;
        colour.fillMethod = FillMethod.Vertical;
        colour.raycastTarget = false;
        item._propIconImage = colour;
        var line = UIFactory.Image("BoundaryLine", iconArea, null, new Color(1f, 0.95f, 0.6f, 0.95f));
        // Both anchors lie on the bottom edge and span the icon's width, so Init can move the line
        // by its y alone. The size below adds 8 to that width, which lets the line stick out at
        // the sides.
        line.rectTransform.anchorMin = new Vector2(0, 0);
        line.rectTransform.anchorMax = new Vector2(1, 0);
        line.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        line.rectTransform.sizeDelta = new Vector2(8, 4);
        line.raycastTarget = false;
        item._boundaryLine = line.rectTransform;

        // Left margin and gap of 20 each around the icon give 148. A row 700 wide then leaves 700
        // - 148 - 20 = 532 for the text and bar.
        var textLeft = 40 + IconSize;
        var textWidth = size.X - textLeft - 20;
        if (withDescription)
        {
            var des = UIFactory.Label("ItemDes", rt, string.Empty, 32, TextAlignment.MiddleLeft, Color.White);
            // The 130 taken off the width keeps the description clear of the count label, which is
            // 120 wide on the right.
            des.rectTransform.Place(new Vector2(0, 1), new Vector2(textLeft, -16), new Vector2(textWidth - 130, 44));
            des.raycastTarget = false;
            item._itemDesTMP = des;
        }

        var progress = UIFactory.Label("ItemProgress", rt, string.Empty, 34, TextAlignment.MiddleRight, ink);
        progress.rectTransform.Place(new Vector2(1, 1), new Vector2(-22, -16), new Vector2(120, 44));
        progress.raycastTarget = false;
        item._challengeItemProgressTMP = progress;
        item._progressBar = Bar(rt, "ItemProgressBar", new Vector2(0, 0), new Vector2(textLeft, 22), new Vector2(textWidth, 30), "progress_bar_fill_green.png");

        var complete = UIFactory.Image("ChallengeComplete", rt, DialogArt.Load(art + "Icons/icon_check.png"));
        complete.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20 + IconSize - 40, -30), new Vector2(56, 56));
        complete.raycastTarget = false;
        item._challengeCompleteTrans = complete.rectTransform;

        if (withSuccTag)
        {
            var tag = UIFactory.Image("SuccTag", rt, DialogArt.Load(art + "Icons/icon_check.png"));
            tag.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(IconSize, IconSize));
            tag.type = Engine.UI.ImageType.Filled;
            tag.fillMethod = FillMethod.Horizontal;
            tag.raycastTarget = false;
            tag.gameObject.SetActive(false);
            item._succTagTrans = tag;
            // Set together with the tag, so a row built with one starts hidden and waits for
            // PlaySuccTagTransAnim. Rows without a tag keep false, which has no effect while the
            // tag is null.
            item._succTagTransAnim = true;
        }

        return item;
    }
}
