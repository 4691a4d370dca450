/*
 * Shows one character's round result as a row whose five numbers can be revealed one at a time.
 * Init stores the character, computes the numbers and hides the columns; the Play methods then
 * show a column and count it up from zero in a coroutine run by the row. A column index from 0 to
 * 4 ties _values, _valueTexts and _valueIcons together, so the three arrays must keep the same
 * order and length. Controls may be null: a missing one is skipped, and the numbers are still
 * stored.
 */
using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.RoundResult;

/// <summary>One character's row on the round scoreboard: place, head, name and the round's four sums and total.</summary>
public sealed class LevelRoundScoreboardItem : Behaviour
{
    public const float EliminatedShrink = 0.92f;
    public const float EliminatedShrinkTime = 0.2f;
    public const float EliminatedHoldTime = 0.08f;
    public const float EliminatedSlideTime = 0.56f;

    public Image? _bg;
    public RawImage? _head;
    public RectTransform? _headLoading;
    public Text? _placeText;
    public Text? _nameText;

    /// <summary>Found points, first-finder bonus, picture bonus, round-first bonus, total.</summary>
    public Text?[] _valueTexts = new Text?[5];
    public RectTransform?[] _valueIcons = new RectTransform?[5];

    private int[] _values = new int[5];
    private CharacterBase? _character;

    public CharacterBase? Character => _character;

    public IReadOnlyList<int> Values => _values;

    public void Init(PlayerScoreboardInfo? info, int levelId, int roundIndex, CharacterBase character, int playerRank)
    {
        _character = character;
        // A fresh array: a row copied from the template must not share the template's.
        _values = new int[5];
        var data = character.CharacterData;
        var self = data.IsSelfPlayer;
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        var colors = UIConfigService.Instance.ColorSetting;
        // The border of the sprite already in place is handed on to the new art, so the box keeps
        // the border the template gave it when its picture changes.
        if (_bg is not null)
            _bg.sprite = DialogArt.Load((self ? sprites.SelfPlayerScoreInfoBoxSprite : sprites.OtherPlayerScoreInfoBoxSprite).Path, _bg.sprite?.Border ?? default);
        DialogUtil.RefreshHead(_head, data.CharacterHead, data.CharacterId, data.SnsId, out var loadingHead);
        _headLoading?.gameObject.SetActive(loadingHead);
        if (_placeText is not null)
            _placeText.SetText($"{playerRank}");
        _nameText?.FitOneLine(data.CharacterName, LevelRoundScoreboardTemplate.NameFontSize, LevelRoundScoreboardTemplate.MinFontSize);

        // Without scoreboard info the four sums are 0, and so is the total.
        _values[0] = info?.GetDifferenceFoundScore(levelId, roundIndex) ?? 0;
        _values[1] = info?.GetDifferenceBonusScore(levelId, roundIndex) ?? 0;
        _values[2] = info?.GetPictureBonusScore(levelId, roundIndex) ?? 0;
        _values[3] = info?.GetFirstBonusScore(levelId, roundIndex) ?? 0;
        // Added up from the four columns on show, so 50, 20, 10 and 0 give 80.
        _values[4] = _values[0] + _values[1] + _values[2] + _values[3];
        var color = self ? colors.SelfPlayerScoreInfoTextColor : colors.OtherPlayerScoreInfoTextColor;
        if (_nameText is not null)
            _nameText.color = color;
        for (var i = 0; i < _values.Length; i++)
        {
            if (_valueTexts[i] is { } text)
            {
                // Fitted at the final value, the widest the count-up writes.
                text.FitOneLine(_values[i].ToString(CultureInfo.InvariantCulture), LevelRoundScoreboardTemplate.ValueFontSize(i), LevelRoundScoreboardTemplate.MinFontSize);
                text.color = color;
            }

            // A column stays hidden until its Play method reveals it; the dialog's
            // column-by-column order depends on this.
            Hide(i);
        }
    }

    public void PlayDifferenceValueAnim(float duration) => PlayValueAnim(0, duration);

    public void PlayBonusValueAnim(float duration) => PlayValueAnim(1, duration);

    public void PlayPictureBonusValueAnim(float duration) => PlayValueAnim(2, duration);

    public void PlayFirstValueAnim(float duration) => PlayValueAnim(3, duration);

    public void PlayTotalValueAnim(float duration) => PlayValueAnim(4, duration);

    public void HideDifference() => Hide(0);

    public void HideBonus() => Hide(1);

    public void HidePicture() => Hide(2);

    public void HideFirst() => Hide(3);

    public void HideTotal() => Hide(4);

    /// <summary>The leaving character's row shrinks a little, then slides off to the right.</summary>
    public void PlayEliminatedAnim()
    {
        var rt = (RectTransform)transform;
        var screenWidth = UIManager.Instance.RootCanvas.rectTransform.rect.width;
        // Row width plus canvas width carries the row past the right edge: from 0, a 1280 wide row
        // on a 1920 wide canvas goes to 3200.
        var to = rt.anchoredPosition.X + rt.rect.width + screenWidth;
        // Takes 0.2 + 0.08 + 0.56 = 0.84 seconds in all, longer than the 0.56 the dialog waits
        // after starting it.
        Tweens.Sequence()
            .Append(transform.TweenScale(EliminatedShrink, EliminatedShrinkTime))
            .AppendInterval(EliminatedHoldTime)
            .Append(rt.TweenAnchorPosX(to, EliminatedSlideTime))
            .SetTarget(transform);
        var audio = UIConfigService.Instance.AudioSettings;
        Services.Audio.AudioService.Instance.PlayOneShot(audio.OtherPlayerFailAudioClips, audio.OtherPlayerFailAudioClips_VolumeScale);
    }

    /// <summary>Takes a downloaded profile picture when it is this row's character's.</summary>
    public void RefreshPlayerHead(int userId, string? snsId, ITexture? picture)
    {
        // The match is by SnsId, compared ordinally. Before Init, or with a null picture, the head
        // and its loading mark stay as they are.
        if (_character is not { } character || picture is null || !string.Equals(character.CharacterData.SnsId, snsId, StringComparison.Ordinal))
            return;
        if (_head is not null)
            _head.texture = picture;
        _headLoading?.gameObject.SetActive(false);
    }

    private void Hide(int column)
    {
        _valueTexts[column]?.gameObject.SetActive(false);
        _valueIcons[column]?.gameObject.SetActive(false);
    }

    private void PlayValueAnim(int column, float duration)
    {
        // The icon is shown even when the column has no text to count.
        _valueIcons[column]?.gameObject.SetActive(true);
        if (_valueTexts[column] is not { } text)
            return;
        text.gameObject.SetActive(true);
        StartCoroutine(CountUp(text, _values[column], duration));
    }

    /// <summary>Counts from 0 to <paramref name="value"/>, writing every whole number on the way.</summary>
    private static IEnumerator CountUp(Text text, int value, float duration)
    {
        var shown = 0;
        text.text = "0";
        var elapsed = 0f;
        // A value of 0 never enters the loop and keeps the "0" just written.
        while (shown != value)
        {
            yield return null;
            elapsed += text.World.Time.DeltaTime;
            // Once the duration has passed, the target is the value itself, so truncation cannot
            // leave the count short. A duration of 0 or less finishes after one frame. Halfway to
            // 9, the cast gives 4.
            var target = duration <= 0 || elapsed >= duration ? value : (int)(value * (elapsed / duration));
            while (shown != target)
            {
                // Moves by one even when a frame spans several numbers: from 4 to 7 it writes 5, 6
                // and 7 in that frame. Sign lets a negative value count downwards.
                shown += Math.Sign(target - shown);
                text.SetText($"{shown}");
            }
        }
    }
}
