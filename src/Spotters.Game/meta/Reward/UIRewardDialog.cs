/*
 * Drives one dialog with two layouts, season and level-up, chosen by the RewardType of the
 * RewardViewData given to OnInit. OnInit fills the texts, plays the opening sound and clip,
 * schedules the looping fireworks sound and starts WireClaim, which binds the button after a
 * pause. The claim clears the coin offset, raises the close flag of its layout, silences the loop
 * and calls Close after CloseDelay. The delayed sound runs on World.Routines, outside the dialog's
 * own coroutines, so the claim and OnRecycle both stop it through StopLoopAudio. BuildTemplate
 * creates the elements and the four clips that these steps rely on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.Reward;

/// <summary>
/// Celebrates coins already granted (a season's reward or a new player level): it shows the balance as it was, and its
/// claim releases the pending coin offset and raises the flag its opener waits on before flying the coins.
/// </summary>
public sealed class UIRewardDialog : DialogBase, ISeasonRewardDialog
{
    /// <summary>
    /// Names the routine group of the delayed loop start, so that StopLoopAudio can cancel it
    /// without holding a handle.
    /// </summary>
    public const string PLAY_LOOP_AUDIO_GROUP_ID = "play_loop_audio";
    public const string ClaimButtonName = "RewardClaimButton";
    public const string LevelUpOpenAnim = "UIRewardDialogLevelUpOpenAnim";
    public const string LevelUpCloseAnim = "UIRewardDialogLevelUpCloseAnim";
    public const string LeaderBoardOpenAnim = "UIRewardDialogLeaderBoardOpenAnim";
    public const string LeaderBoardCloseAnim = "UIRewardDialogLeaderBoardCloseAnim";
    /// <summary>
    /// The sprite tag draws from the spriteTable that BuildTemplate gives the reward text; {0}
    /// takes the coin number.
    /// </summary>
    public const string RewardFormat = "<size=115%><sprite=4></size> {0}";
    public const float LevelUpLoopDelay = 1.18f;
    public const float LeaderBoardLoopDelay = 1.21f;
    /// <summary>
    /// The claim button has no handler for this long after opening, so an early press does nothing.
    /// </summary>
    public const float WireDelay = 0.27f;
    /// <summary>
    /// Both the length of the two close clips and the wait in CloseLater; sharing it keeps Close
    /// from cutting the shrink short.
    /// </summary>
    public const float CloseDelay = 0.27f;

    /// <summary>
    /// Parsed once, so an opening only fills in the number.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_rewardFormat = System.Text.CompositeFormat.Parse(RewardFormat);

    public RawImage? _playerHead;
    public Text? _scoreText;
    public Text? _rankText;
    /// <summary>
    /// A marker placed 60 to the left of the reward text's centre; its position is what
    /// CoinRewardIconPosition reports.
    /// </summary>
    public RectTransform? _coinRewardIconTrans;
    public RectTransform? _leaderBoardGroup;
    public Text? _levelText;
    public RectTransform? _levelUpGroup;
    public UIButtonPro? _claimButton;
    public Text? _rewardText;
    public Text? _coinNumText;
    public Animator? _animator;

    private RewardViewData? _data;
    /// <summary>
    /// Set by the first accepted claim and cleared in OnInit, so the offset is cleared and the
    /// events are sent once per opening.
    /// </summary>
    private bool _claimed;

    public RewardViewData? Data => _data;

    /// <summary>
    /// Goes up at the claim, while the dialog is still on screen for CloseDelay, and stays up until
    /// the next OnInit.
    /// </summary>
    public bool LeaderBoardCloseAnimBegin { get; private set; }

    public bool LevelUpCloseAnimBegin { get; private set; }

    public RectTransform? CoinRewardIconTrans => _coinRewardIconTrans;

    /// <summary>
    /// Falls back to the dialog's own transform, so a caller gets a position even when the marker
    /// is not set.
    /// </summary>
    public Vector3 CoinRewardIconPosition => (_coinRewardIconTrans ?? transform).position;

    public string RewardText => _rewardText?.text ?? string.Empty;

    public string CoinNumText => _coinNumText?.text ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _data = userData as RewardViewData;
        // The flags are reset before the data is checked, so a claim from an earlier opening
        // cannot be read as one from this opening.
        LeaderBoardCloseAnimBegin = false;
        LevelUpCloseAnimBegin = false;
        _claimed = false;
        if (_data is not { } data)
        {
            Log.Error("[UIRewardDialog] opened without its reward");
            return;
        }

        // The layout is a two-way choice: any type other than LeaderBoard gets the level-up group,
        // sound and clip.
        var season = data.RewardType == RewardType.LeaderBoard;
        _leaderBoardGroup?.gameObject.SetActive(season);
        _levelUpGroup?.gameObject.SetActive(!season);
        _rewardText?.text = string.Format(CultureInfo.InvariantCulture, s_rewardFormat, data.PlayerRewardCoinNum);
        var audio = UIConfigService.Instance.AudioSettings;
        if (season)
        {
            AudioService.Instance.PlayOneShot(audio.LeaderBoardAccountAudioClip, audio.LeaderBoardAccountAudioClipVolumeScale);
            // This routine does not belong to the dialog, so closing alone does not end it; it has
            // to be stopped by its group id.
            World.Routines.Run(PlayLoopAudio(LeaderBoardLoopDelay), PLAY_LOOP_AUDIO_GROUP_ID);
            if (GameService.Instance.UserData is { } user)
                DialogUtil.RefreshHead(_playerHead, user.PlayerHeadId, 0, user.FaceBookSnsId, out _);
            _scoreText?.text = data.PlayerScore.ToString(CultureInfo.InvariantCulture);
            _rankText?.text = data.PlayerRank.ToString(CultureInfo.InvariantCulture);
            _animator?.Play(LeaderBoardOpenAnim);
            var entry = data.LeaderBoardPlayerData;
            // Without an entry the event carries rank -1, score -1 and 0 coins. With one, score
            // and coins are read from the entry now, while the rank is the one stored when the
            // view data was built.
            QovEventTrackHelper.Get(QovEventNameConstant.ShowRankReward)
                .ShowRankReward(entry is null ? -1 : data.PlayerRank, entry?.PlayerScore ?? -1, entry?.RewardCoinNum ?? 0).Send();
        }
        else
        {
            AudioService.Instance.PlayOneShot(audio.PlayerLevelUpAudioClip, audio.PlayerLevelUpAudioClipVolumeScale);
            World.Routines.Run(PlayLoopAudio(LevelUpLoopDelay), PLAY_LOOP_AUDIO_GROUP_ID);
            _levelText?.text = data.PlayerLevel.ToString(CultureInfo.InvariantCulture);
            _animator?.Play(LevelUpOpenAnim);
        }

        // The coins are already in the user data, so the pending offset is added to get back the
        // balance before the reward: 620 coins with an offset of -120 show as 500. A missing user
        // counts as 0 coins.
        var coins = (GameService.Instance.UserData?.Coins ?? 0) + PropOffsetService.Instance.GetPropOffset(Prop.Coins);
        _coinNumText?.text = coins.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(WireClaim());
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _claimButton?.onClick = null;
        // Covers a dialog that goes away without a claim; after a claim this is a harmless repeat.
        StopLoopAudio();
    }

    private static IEnumerator PlayLoopAudio(float delay)
    {
        yield return new WaitForSeconds(delay);
        // The settings are read after the wait, so the clip and volume are those in force when the
        // loop starts.
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayLoopAudio(audio.FireworksLoopAudioClip, audio.FireworksLoopAudioClipVolumeScale);
    }

    private IEnumerator WireClaim()
    {
        yield return new WaitForSeconds(WireDelay);
        _claimButton?.onClick = OnClaimButtonClicked;
    }

    /// <summary>Releases the coins to the counters, tells the opener, and closes a moment later; a second press does nothing.</summary>
    public void OnClaimButtonClicked()
    {
        // Returns on a second press, and also when the dialog was opened without usable data.
        if (_claimed || _data is not { } data)
            return;
        _claimed = true;
        // Cleared before the close flag goes up, so an opener waiting on that flag already finds
        // this offset gone when it reads the balance.
        PropOffsetService.Instance.ClearPropOffset(data.RewardCoinOffsetId);
        if (data.RewardType == RewardType.LevelUp)
        {
            _animator?.Play(LevelUpCloseAnim);
            LevelUpCloseAnimBegin = true;
        }
        else
        {
            _animator?.Play(LeaderBoardCloseAnim);
            LeaderBoardCloseAnimBegin = true;
            var entry = data.LeaderBoardPlayerData;
            QovEventTrackHelper.Get(QovEventNameConstant.GetRankReward)
                .GetRankReward(entry is null ? -1 : data.PlayerRank, entry?.PlayerScore ?? -1, entry?.RewardCoinNum ?? 0).Send();
            if (GameService.Instance.UserData is { } user)
            {
                // Counted up first, so the tracker receives the new total: the fifth claim sends
                // 5, not 4.
                user.UmengEventData.ClickReceiveReward += 1;
                TrackService.Instance.ClickReceiveReward(user.UmengEventData.ClickReceiveReward);
            }
        }

        StopLoopAudio();
        StartCoroutine(CloseLater());
    }

    private void StopLoopAudio()
    {
        // Two cases need two stops: this ends a loop that is already playing, and StopGroup
        // cancels one still waiting to start. With the first alone, a level-up claimed at 0.5
        // seconds would still start its fireworks at 1.18, after the dialog has closed.
        AudioService.Instance.StopLoopAudio();
        World.Routines.StopGroup(PLAY_LOOP_AUDIO_GROUP_ID);
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIRewardDialog>(parent, DialogID.DialogID_UIRewardDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 760)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        const string art = "Assets/GameResources/Art/";

        DialogTemplate.Ribbon(panel, 700);

        // Both groups are stretched over the same panel and would overlap, so OnInit activates one
        // and hides the other.
        dialog._levelUpGroup = UIFactory.Element("LevelUpGroup", panel).Stretch();
        var levelTitle = UIFactory.Label("LevelUpTitle", dialog._levelUpGroup, "Level up!", 56, TextAlignment.MiddleCenter, Color.White);
        levelTitle.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 15), new Vector2(640, 90));
        var badge = UIFactory.Image("LevelBadge", dialog._levelUpGroup, DialogArt.Load(art + "Panels/badge_green.png"));
        badge.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(200, 200));
        badge.raycastTarget = false;
        dialog._levelText = UIFactory.Label("LevelText", badge.rectTransform, string.Empty, 80, TextAlignment.MiddleCenter, Color.White);
        dialog._levelText.rectTransform.Stretch();

        dialog._leaderBoardGroup = UIFactory.Element("LeaderBoardGroup", panel).Stretch();
        var seasonTitle = UIFactory.Label("LeaderBoardTitle", dialog._leaderBoardGroup, "Season reward", 52, TextAlignment.MiddleCenter, Color.White);
        seasonTitle.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 15), new Vector2(640, 90));
        var frame = UIFactory.Image("HeadFrame", dialog._leaderBoardGroup, DialogArt.Load(art + "Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0.5f), new Vector2(-200, 130), new Vector2(180, 180));
        frame.raycastTarget = false;
        dialog._playerHead = UIFactory.RawImage("PlayerHead", frame.rectTransform, null);
        dialog._playerHead.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(150, 150));
        dialog._playerHead.raycastTarget = false;
        dialog._rankText = Pair(dialog._leaderBoardGroup, "Rank", new Vector2(120, 170), brown);
        dialog._scoreText = Pair(dialog._leaderBoardGroup, "Score", new Vector2(120, 90), brown);

        dialog._rewardText = UIFactory.Label("RewardText", panel, string.Empty, 64, TextAlignment.MiddleCenter, brown);
        dialog._rewardText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -30), new Vector2(600, 100));
        dialog._rewardText.spriteTable = DialogArt.LoadTextSprites();
        // A child of the reward text, so the marker follows the text when the panel is scaled.
        dialog._coinRewardIconTrans = UIFactory.Element("CoinRewardIcon", dialog._rewardText.rectTransform);
        dialog._coinRewardIconTrans.Place(new Vector2(0.5f), new Vector2(-60, 0), new Vector2(60, 60));

        dialog._coinNumText = RewardTemplates.CoinCounter(panel, new Vector2(0.5f), new Vector2(0, -125));

        dialog._claimButton = DialogTemplate.Button(panel, ClaimButtonName, "Claim", new Vector2(360, 120));
        dialog._claimButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 120));

        var animator = content.Add<Animator>();
        // The paths start at the content that carries the animator and repeat the element names
        // given above, so renaming an element means changing its path here too.
        AddPop(animator, LevelUpOpenAnim, "Panel/LevelUpGroup/LevelBadge");
        AddPop(animator, LeaderBoardOpenAnim, "Panel/LeaderBoardGroup/HeadFrame");
        AddShrink(animator, LevelUpCloseAnim);
        AddShrink(animator, LeaderBoardCloseAnim);
        dialog._animator = animator;
        return dialog.gameObject;
    }

    /// <summary>
    /// Puts a caption and its number on one row around the given point and returns the number for
    /// OnInit to fill. For Rank at x 120 the caption is centred at 80 and the number at 250; the
    /// caption is left-aligned and the number right-aligned, so the two stay apart although their
    /// boxes overlap.
    /// </summary>
    private static Text Pair(RectTransform parent, string name, Vector2 at, Color color)
    {
        var label = UIFactory.Label(name + "Label", parent, name, 40, TextAlignment.MiddleLeft, color);
        label.rectTransform.Place(new Vector2(0.5f), at - new Vector2(40, 0), new Vector2(200, 60));
        var value = UIFactory.Label(name + "Text", parent, string.Empty, 44, TextAlignment.MiddleRight, color);
        value.rectTransform.Place(new Vector2(0.5f), at + new Vector2(130, 0), new Vector2(220, 60));
        return value;
    }

    /// <summary>
    /// Grows the element from 0.3 to 1.15 of its size in 0.3 seconds, then settles at 1 by 0.5, the
    /// end of the clip.
    /// </summary>
    private static void AddPop(Animator animator, string state, string path) =>
        animator.AddState(new AnimationClip(state, 0.5f).Track(path, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.3f), (0.3f, 1.15f), (0.5f, 1f))));

    /// <summary>
    /// Shrinks the whole panel to 0.85, so one shape serves both layouts whichever group is
    /// visible.
    /// </summary>
    private static void AddShrink(Animator animator, string state) =>
        animator.AddState(new AnimationClip(state, CloseDelay).Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseDelay, 0.85f)));
}
