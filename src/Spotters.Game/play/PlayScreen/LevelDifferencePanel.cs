using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>One competitor's panel: name, round score and one tick per difference of the round.</summary>
public sealed class LevelDifferencePanel : Behaviour
{
    public Text? _score;
    public Text? _name;
    public Image? _panelBg;
    public RectTransform? _differenceToggleParent;

    private readonly List<(int ImageId, int PointId, Image Toggle)> _toggles = [];
    private CharacterBase? _character;
    private bool _isRobot;

    public int PlayerId { get; private set; }

    public int Score { get; private set; }

    public int Rank { get; set; }

    public RectTransform RectTransform => (RectTransform)transform;

    public int TickedCount => _toggles.Count(t => t.Toggle.sprite == (_isRobot ? PlayScreenArt.OtherToggle : PlayScreenArt.SelfToggle));

    /// <summary>Anchored y of the panel of rank <paramref name="rank"/> in its column.</summary>
    public static float PosY(int rank) => 101 - (196 * rank);

    public void Init(bool isRobot, LevelRoundInfo round, CharacterBase character)
    {
        _isRobot = isRobot;
        _character = character;
        PlayerId = character.CharacterData.CharacterId;
        if (_name is not null)
            _name.text = isRobot ? character.CharacterData.CharacterName : "You";
        Score = 0;
        if (_score is not null)
        {
            _score.text = "0";
            _score.gameObject.SetActive(!Services.GameService.Instance.IsTimedChallengeLevel);
        }

        if (_panelBg is not null)
            _panelBg.sprite = isRobot ? PlayScreenArt.OtherPanel : PlayScreenArt.SelfPanel;
        foreach (var (_, _, toggle) in _toggles)
            Objects.Destroy(toggle.gameObject);
        _toggles.Clear();
    }

    /// <summary>Fills the rows: one tick per chosen difference of each picture of the round, a row per picture.</summary>
    public void DelayInitPanelData(LevelRoundInfo round)
    {
        foreach (var (_, _, toggle) in _toggles)
            Objects.Destroy(toggle.gameObject);
        _toggles.Clear();
        if (_differenceToggleParent is null)
            return;
        var row = 0;
        foreach (var slot in round.LevelRoundImageInfos)
        {
            var col = 0;
            foreach (var id in DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false))
            {
                var toggle = UIFactory.Image("Toggle", _differenceToggleParent, _isRobot ? PlayScreenArt.OtherToggleBg : PlayScreenArt.SelfToggleBg);
                toggle.raycastTarget = false;
                toggle.rectTransform.anchorMin = toggle.rectTransform.anchorMax = new Vector2(0f, 1f);
                toggle.rectTransform.anchoredPosition = new Vector2(20 + (col * 36), -20 - (row * 36));
                toggle.rectTransform.sizeDelta = new Vector2(32, 32);
                _toggles.Add((slot.ImageId, id, toggle));
                col++;
            }

            row++;
        }
    }

    public void OnFindDifference(int imageId, int differenceId)
    {
        foreach (var (image, point, toggle) in _toggles)
        {
            if (image == imageId && point == differenceId)
                toggle.sprite = _isRobot ? PlayScreenArt.OtherToggle : PlayScreenArt.SelfToggle;
        }
    }

    public void OnFindDifference(RobotBase robot, int imageId, int differenceId)
    {
        if (ReferenceEquals(robot, _character))
            OnFindDifference(imageId, differenceId);
    }

    public void RefreshScore(int score, bool playAnim)
    {
        Score = score;
        if (_score is null)
            return;
        _score.text = score.ToString(CultureInfo.InvariantCulture);
        if (playAnim)
        {
            _score.KillTweens();
            Tweens.Sequence().Append(_score.transform.TweenScale(1.2f, 0.3f)).Append(_score.transform.TweenScale(1f, 0.3f)).SetTarget(_score);
        }
    }

    public static LevelDifferencePanel Create(RectTransform parent)
    {
        var bg = UIFactory.Image("LevelDifferencePanel", parent, PlayScreenArt.OtherPanel);
        bg.type = Spotters.Engine.UI.ImageType.Sliced;
        bg.raycastTarget = false;
        bg.rectTransform.anchorMin = bg.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        bg.rectTransform.sizeDelta = new Vector2(360, 190);
        var panel = bg.rectTransform.Add<LevelDifferencePanel>();
        panel._panelBg = bg;
        panel._name = UIFactory.Label("Name", bg.rectTransform, string.Empty, 30, TextAlignment.MiddleLeft, new Color(0.3f, 0.18f, 0.1f));
        panel._name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-40, -30), new Vector2(260, 44));
        panel._score = UIFactory.Label("Score", bg.rectTransform, "0", 36, TextAlignment.MiddleRight, new Color(0.3f, 0.18f, 0.1f));
        panel._score.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(110, -30), new Vector2(120, 44));
        panel._differenceToggleParent = UIFactory.Element("Toggles", bg.rectTransform);
        panel._differenceToggleParent.Place(new Vector2(0.5f), new Vector2(0, -25), new Vector2(330, 130));
        panel._name.raycastTarget = panel._score.raycastTarget = false;
        return panel;
    }
}

/// <summary>One group of panel moves played together: the risen panel and the ones it passed.</summary>
public sealed class LevelDifferencePanelAnims
{
    public List<(LevelDifferencePanel Panel, float EndMoveY, bool RankUp)> Anims { get; } = [];

    public bool SelfPlayerScoreRankUp { get; init; }

    public void Play()
    {
        foreach (var (panel, y, rankUp) in Anims)
        {
            panel.RectTransform.KillTweens();
            if (rankUp)
            {
                Tweens.Sequence()
                    .Append(panel.transform.TweenScale(1.1f, 0.52f))
                    .Append(panel.transform.TweenScale(1f, 0.24f))
                    .Join(panel.RectTransform.TweenAnchorPosY(y, 0.76f))
                    .SetDelay(0.5f)
                    .SetEase(Ease.InOutCubic)
                    .SetTarget(panel.RectTransform);
            }
            else
            {
                panel.RectTransform.TweenAnchorPosY(y, 0.76f).SetDelay(0.5f).SetEase(Ease.InOutCubic).SetTarget(panel.RectTransform);
            }
        }
    }
}

/// <summary>The stars the player has won in this level so far.</summary>
public sealed class LevelStarPanel : Behaviour
{
    public Image[] _stars = [];

    public int Shown => _stars.Count(s => s.sprite == PlayScreenArt.StarFull);

    public void ResetStar(int starNum)
    {
        if (starNum > _stars.Length)
            return;
        for (var i = 0; i < _stars.Length; i++)
            _stars[i].sprite = i < starNum ? PlayScreenArt.StarFull : PlayScreenArt.StarEmpty;
    }

    public static LevelStarPanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("Stars", parent);
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(240, 70));
        var panel = rt.Add<LevelStarPanel>();
        panel._stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var star = UIFactory.Image("Star" + i.ToString(CultureInfo.InvariantCulture), rt, PlayScreenArt.StarEmpty);
            star.raycastTarget = false;
            star.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 76, 0), new Vector2(66, 66));
            panel._stars[i] = star;
        }

        return panel;
    }
}
