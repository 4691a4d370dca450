/*
 * Holds two sets of fixed strings for behaviour tracking: the event names, and the step values of
 * the first-level guide. The event names are also gathered in the list All, in declaration order,
 * so code can walk them without reflection. That list is kept by hand, so a new event name has to
 * be added both as a constant and as an entry. The strings are the data that identifies an event
 * or step, so renaming an identifier is harmless to the output while changing its text is not.
 */
namespace Spotters.Game.QovEventSystem;

/// <summary>The behaviour event names, spelled as the collector knows them.</summary>
public static class QovEventNameConstant
{
    /// <summary>
    /// These are compile-time constants, usable in switch cases and attributes. Their text is
    /// copied into assemblies that use them, so after a change those must be rebuilt too.
    /// </summary>
    public const string AppLaunch = "app_launch";
    public const string SuccessLoading = "success_loading";
    /// <summary>
    /// Shares its beginning with UserGuideUniq, "user_guide_uniq", so match names whole; a prefix
    /// test would take both for one event.
    /// </summary>
    public const string UserGuide = "user_guide";
    public const string GameStateBackground = "game_state_background";
    public const string ShowSettingPage = "show_setting_page";
    public const string SetSound = "set_sound";
    public const string SetMusic = "set_music";
    public const string ShowProfilePage = "show_profile_page";
    public const string EditProfile = "edit_profile";
    public const string EditName = "edit_name";
    public const string ShowCharacterInfo = "show_character_info";
    public const string ImproveCharacter = "improve_character";
    public const string ShowBoxInfo = "show_box_info";
    public const string ShowOpenBox = "show_open_box";
    public const string UnlockChapter = "unlock_chapter";
    public const string ShowRankInfo = "show_rank_info";
    public const string ChangeRank = "change_rank";
    public const string ShowPrevWinners = "show_prev_winners";
    public const string ClickLeaderButton = "click_leader_button";
    public const string ClickMeButton = "click_me_button";
    public const string ShowRankResult = "show_rank_result";
    public const string ShowRankReward = "show_rank_reward";
    public const string GetRankReward = "get_rank_reward";
    public const string ShowNewRank = "show_new_rank";
    public const string ShowShopPage = "show_shop_page";
    public const string ClickIap = "click_iap";
    public const string SuccessBuyIap = "success_buy_iap";
    public const string CheckBuyIap = "check_buy_iap";
    /// <summary>
    /// Plural here and in GetCoins, but singular in ClickCoinTips and UseCoinTips, so "use_coins"
    /// and "use_coin_tips" are separate events.
    /// </summary>
    public const string UseCoins = "use_coins";
    public const string GetCoins = "get_coins";
    public const string ShowLevelInfo = "show_level_info";
    public const string ShowSimulatedPlayer = "show_simulated_player";
    public const string QuitLevelLoad = "quit_level_load";
    public const string ShowLevelPlayingMethod = "show_level_playing_method";
    public const string SuccessLoadLevel = "success_load_level";
    public const string UnlockLevel = "unlock_level";
    public const string FailLevel = "fail_level";
    public const string QuitGame = "quit_game";
    /// <summary>
    /// Round and level settlements have separate names, so a count of one does not include the
    /// other.
    /// </summary>
    public const string ShowRoundSettlement = "show_round_settlement";
    public const string ShowLevelSettlement = "show_level_settlement";
    /// <summary>
    /// The timed counterparts cannot be made by inserting a word: "start_play_picture" stands
    /// beside "start_timed_picture", and "find_right_diff" beside "find_timed_diff". Pick the
    /// constant rather than composing the text.
    /// </summary>
    public const string StartPlayPicture = "start_play_picture";
    public const string CompletePicture = "complete_picture";
    public const string FindRightDiff = "find_right_diff";
    public const string ClickCoinTips = "click_coin_tips";
    public const string UseCoinTips = "use_coin_tips";
    public const string ShowWrongMark = "show_wrong_mark";
    public const string ShowWarningNotice = "show_warning_notice";
    /// <summary>
    /// The text cannot be derived from the identifier by splitting at capitals: that would give
    /// "answer3rd_warning", without the underscore before the digit.
    /// </summary>
    public const string Answer3rdWarning = "answer_3rd_warning";
    public const string ShowCdTime = "show_cd_time";
    public const string ClickSkipCd = "click_skip_cd";
    public const string SuccessSkipCd = "success_skip_cd";
    public const string ShowRetryPage = "show_retry_page";
    public const string ClickRetryButton = "click_retry_button";
    public const string ShowSlightGuide = "show_slight_guide";
    public const string RemoveSlightGuide = "remove_slight_guide";
    public const string UserGuideUniq = "user_guide_uniq";
    public const string FailInstallPicture = "fail_install_picture";
    public const string ClaimFreeCd = "claim_free_cd";
    public const string SuccessRetry = "success_retry";
    public const string ShowDailyBonus = "show_daily_bonus";
    public const string ClaimDailyBonus = "claim_daily_bonus";
    /// <summary>
    /// "dailytask" is one word in these names, as in the model's dailytask_progress field, while
    /// "daily_bonus" is split in two.
    /// </summary>
    public const string ClickDailytaskButton = "click_dailytask_button";
    public const string ShowDailytask = "show_dailytask";
    public const string FinishDailytask = "finish_dailytask";
    public const string FailDailytask = "fail_dailytask";
    public const string ShowDailytaskReward = "show_dailytask_reward";
    public const string ClaimDailytaskReward = "claim_dailytask_reward";
    public const string OpenDailytaskBox = "open_dailytask_box";
    /// <summary>
    /// "freecoin" is likewise written without an underscore, in all three of its events.
    /// </summary>
    public const string ShowFreecoinIcon = "show_freecoin_icon";
    public const string ClickFreecoinIcon = "click_freecoin_icon";
    public const string ClaimFreecoin = "claim_freecoin";
    /// <summary>
    /// Showing, clicking, watching and completing are four separate names, so progress through a
    /// video can be told apart by event name alone.
    /// </summary>
    public const string ShowVideoPage = "show_video_page";
    public const string ClickVideo = "click_video";
    public const string WatchVideo = "watch_video";
    public const string CompleteVideo = "complete_video";
    public const string ClickFbButton = "click_fb_button";
    public const string SuccessLoginFb = "success_login_fb";
    public const string FailLoginFb = "fail_login_fb";
    public const string UseFbInfo = "use_fb_info";
    public const string DeductChallengeTime = "deduct_challenge_time";
    /// <summary>
    /// This name, FailTimedChanllenge and CompleteTimedChanllenge carry "chanllenge" in the text
    /// too, where the neighbouring names carry "challenge". A search for one spelling misses the
    /// other, and respelling the text would produce a different event name.
    /// </summary>
    public const string ClaimTimedChanllengeReward = "claim_timed_chanllenge_reward";
    public const string ClaimTimedLevelReward = "claim_timed_level_reward";
    public const string FailTimedChanllenge = "fail_timed_chanllenge";
    public const string CompleteTimedChanllenge = "complete_timed_chanllenge";
    /// <summary>
    /// "prelong" is the spelling in the three events of this kind and in the model's prelong_times
    /// field, so search for it in that form.
    /// </summary>
    public const string PrelongTimedLevel = "prelong_timed_level";
    public const string FailTimedLevel = "fail_timed_level";
    public const string UnlockTimedLevel = "unlock_timed_level";
    public const string StartTimedPicture = "start_timed_picture";
    public const string CompleteTimedPicture = "complete_timed_picture";
    public const string FindTimedDiff = "find_timed_diff";
    public const string StartTimedLevel = "start_timed_level";
    public const string ClosePrelongTimedChallenge = "close_prelong_timed_challenge";
    public const string ShowQuitTimedChallenge = "show_quit_timed_challenge";
    public const string ShowPrelongTimedChallenge = "show_prelong_timed_challenge";
    /// <summary>
    /// "uncompleted" and "unfinish" are two distinct show and close pairs, not spellings of one
    /// event; take both halves of a pair from the same word.
    /// </summary>
    public const string CloseUncompletedTimedChallenge = "close_uncompleted_timed_challenge";
    public const string ShowUncompletedTimedChallenge = "show_uncompleted_timed_challenge";
    public const string CloseUnfinishTimedChallenge = "close_unfinish_timed_challenge";
    public const string ShowUnfinishTimedChallenge = "show_unfinish_timed_challenge";
    public const string QuitTimedChallengeMap = "quit_timed_challenge_map";
    public const string EnterTimedChallengeMap = "enter_timed_challenge_map";
    /// <summary>
    /// The leading verb is the action and "open" belongs to the subject: this pairs with
    /// ShowOpenTimedChallenge, just as the other close names pair with their show names.
    /// </summary>
    public const string CloseOpenTimedChallenge = "close_open_timed_challenge";
    public const string ShowOpenTimedChallenge = "show_open_timed_challenge";
    public const string ClickTimedChallengeIcon = "click_timed_challenge_icon";
    public const string ShowTimedChallengeIcon = "show_timed_challenge_icon";

    /// <summary>
    /// Must be declared with the constants in step: nothing in the compiler reports a constant left
    /// out here, and code that walks the list would simply not see it. The interface offers no way
    /// to add or replace entries, and the field cannot be reassigned after initialisation.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
    [
        AppLaunch,
        SuccessLoading,
        UserGuide,
        GameStateBackground,
        ShowSettingPage,
        SetSound,
        SetMusic,
        ShowProfilePage,
        EditProfile,
        EditName,
        ShowCharacterInfo,
        ImproveCharacter,
        ShowBoxInfo,
        ShowOpenBox,
        UnlockChapter,
        ShowRankInfo,
        ChangeRank,
        ShowPrevWinners,
        ClickLeaderButton,
        ClickMeButton,
        ShowRankResult,
        ShowRankReward,
        GetRankReward,
        ShowNewRank,
        ShowShopPage,
        ClickIap,
        SuccessBuyIap,
        CheckBuyIap,
        UseCoins,
        GetCoins,
        ShowLevelInfo,
        ShowSimulatedPlayer,
        QuitLevelLoad,
        ShowLevelPlayingMethod,
        SuccessLoadLevel,
        UnlockLevel,
        FailLevel,
        QuitGame,
        ShowRoundSettlement,
        ShowLevelSettlement,
        StartPlayPicture,
        CompletePicture,
        FindRightDiff,
        ClickCoinTips,
        UseCoinTips,
        ShowWrongMark,
        ShowWarningNotice,
        Answer3rdWarning,
        ShowCdTime,
        ClickSkipCd,
        SuccessSkipCd,
        ShowRetryPage,
        ClickRetryButton,
        ShowSlightGuide,
        RemoveSlightGuide,
        UserGuideUniq,
        FailInstallPicture,
        ClaimFreeCd,
        SuccessRetry,
        ShowDailyBonus,
        ClaimDailyBonus,
        ClickDailytaskButton,
        ShowDailytask,
        FinishDailytask,
        FailDailytask,
        ShowDailytaskReward,
        ClaimDailytaskReward,
        OpenDailytaskBox,
        ShowFreecoinIcon,
        ClickFreecoinIcon,
        ClaimFreecoin,
        ShowVideoPage,
        ClickVideo,
        WatchVideo,
        CompleteVideo,
        ClickFbButton,
        SuccessLoginFb,
        FailLoginFb,
        UseFbInfo,
        DeductChallengeTime,
        ClaimTimedChanllengeReward,
        ClaimTimedLevelReward,
        FailTimedChanllenge,
        CompleteTimedChanllenge,
        PrelongTimedLevel,
        FailTimedLevel,
        UnlockTimedLevel,
        StartTimedPicture,
        CompleteTimedPicture,
        FindTimedDiff,
        StartTimedLevel,
        ClosePrelongTimedChallenge,
        ShowQuitTimedChallenge,
        ShowPrelongTimedChallenge,
        CloseUncompletedTimedChallenge,
        ShowUncompletedTimedChallenge,
        CloseUnfinishTimedChallenge,
        ShowUnfinishTimedChallenge,
        QuitTimedChallengeMap,
        EnterTimedChallengeMap,
        CloseOpenTimedChallenge,
        ShowOpenTimedChallenge,
        ClickTimedChallengeIcon,
        ShowTimedChallengeIcon,
    ];
}

/// <summary>The steps of the first-level guide, the values of <c>guide_moment</c>.</summary>
public static class GuideEventValueConstant
{
    /// <summary>
    /// These are values, not event names, so they do not belong in All.
    /// </summary>
    public const string OpenGame = "open_game";
    public const string EnterGame = "enter_game";
    /// <summary>
    /// The digit is set off by an underscore but the letter after it is not: "start_play_1r", never
    /// "start_play_1_r".
    /// </summary>
    public const string StartPlay1r = "start_play_1r";
    public const string Complete1Loading = "complete_1_loading";
    /// <summary>
    /// The find numbers run on across pictures instead of restarting: 1 to 5 stand before
    /// "complete_1_picture" and 6 to 10 before "complete_2_picture". With five finds to a picture,
    /// the third find in the second one is 5 + 3, "found_8".
    /// </summary>
    public const string Found1 = "found_1";
    public const string Found2 = "found_2";
    public const string Found3 = "found_3";
    public const string Found4 = "found_4";
    public const string Found5 = "found_5";
    public const string Complete1Picture = "complete_1_picture";
    public const string Complete2Loading = "complete_2_loading";
    /// <summary>
    /// The two tip steps stand between the second loading and the sixth find, so the step order is
    /// not purely numeric.
    /// </summary>
    public const string ShowTipGuide = "show_tip_guide";
    public const string UseTip = "use_tip";
    public const string Found6 = "found_6";
    public const string Found7 = "found_7";
    public const string Found8 = "found_8";
    public const string Found9 = "found_9";
    /// <summary>
    /// Numbers are not padded, so sorting the texts does not give the step order: "found_10" comes
    /// before "found_2".
    /// </summary>
    public const string Found10 = "found_10";
    public const string Complete2Picture = "complete_2_picture";
    /// <summary>
    /// Victories are numbered 1 to 10, but only the first two have a matching start value, so a
    /// start text built from a higher number would match no constant here.
    /// </summary>
    public const string Victory1r = "victory_1r";
    public const string StartPlay2r = "start_play_2r";
    public const string Victory2r = "victory_2r";
    public const string Victory3r = "victory_3r";
    public const string Victory4r = "victory_4r";
    public const string Victory5r = "victory_5r";
    public const string Victory6r = "victory_6r";
    public const string Victory7r = "victory_7r";
    public const string Victory8r = "victory_8r";
    public const string Victory9r = "victory_9r";
    /// <summary>
    /// Plain text order puts "victory_10r" ahead of "victory_1r", because the digit 0 sorts before
    /// the letter r.
    /// </summary>
    public const string Victory10r = "victory_10r";
}
