/*
 * Runs the play screen from opening to recycling. OnInit builds the panels, subscribes to the
 * game's events and starts DelayInitDialog, which waits for the target dialog of OnOpen and for
 * the bundle, then decodes, uploads and reveals the first pair. Later pictures come in through
 * ChangeImageRefreshDialog and end, like the first, in ShowPictures, which picks the pair of views
 * for the layout. OnPlayerScoreChanged settles ranks at once and queues their moves, which
 * OnUpdate plays later. The coroutines here share one task group and a decoded pair waits in
 * _pendingPair; OnRecycle stops the group, disposes the pair and unsubscribes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Platform;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The screen a level is played on: the two pictures of the current slot with their differences, the competitors'
/// panels, the level and its stars, the hint button, the tutorial, the misses, the score pop-ups and the picture
/// transition. It decides nothing: the game service judges every find and calls the screen to show it.
/// </summary>
public sealed partial class UIPlayScreenDialog : DialogBase, IPlayScreen
{
    private const int PlayScreenDrawItems = 1024;

    /// <summary>
    /// A coroutine of this screen has to start under this name: OnRecycle stops the group by it,
    /// and one started elsewhere would resume on a recycled screen.
    /// </summary>
    public const string UI_PLAY_SCREEN_DIALOG_TASK_GROUP = "ui_play_screen_dialog_task_group";
    public const string LevelTextFormat = "Level {0}";
    public const float DownloadWatchdogSeconds = 15f;

    /// <summary>
    /// Parsed once here, so filling the level labels does not parse the format again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_levelText = System.Text.CompositeFormat.Parse(LevelTextFormat);

    /// <summary>
    /// The left and right items serve the Horizonal layout, the top and bottom ones any other.
    /// ResetCurDifferenceItem makes one of the two pairs current and hides the other.
    /// </summary>
    public DifferenceItem? _leftBaseDifferenceItem;
    public DifferenceItem? _rightDifferenceItem;
    public DifferenceItem? _topBaseDifferenceItem;
    public DifferenceItem? _bottomDifferenceItem;
    public RectTransform? _levelDifferencePanelsParent;
    public PromptPanel? _promptPanel;
    public Text? _levelText;
    public LevelStarPanel? _levelStarPanel;
    public FindErrorPanel? _findErrorPanel;
    public AddScorePanel? _addScorePanel;
    public PlayerScreenEffectPanel? _playerScreenEffectPanel;
    public ParticleEmitter? _addSorceEffect;
    public CutScenePanel? _cutScenePanel;
    public RectTransform? _horCover;
    public RectTransform? _verCover;
    public GuidePanel? guidePanel;
    public DailyChallengePanel? _dailyChallengePanel;
    public SettingPanel? _settingPanel;

    private readonly List<LevelDifferencePanel> _playerLevelDifferencePanels = [];
    /// <summary>
    /// Inactive panels that wait for the opening. RefreshLevelDifferencePanels either moves them
    /// into _playerLevelDifferencePanels or has them destroyed, so a panel has one owning list.
    /// </summary>
    private readonly List<LevelDifferencePanel> _panelsAhead = [];
    private LevelDifferencePanel? _selfPanelAhead;
    /// <summary>
    /// What the waiting panels were made for. It can outlast them once they are taken, so the count
    /// of _panelsAhead is tested before it.
    /// </summary>
    private (LevelType Type, LevelRoundInfo? Round, List<CharacterBase> Characters)? _panelsAheadFor;
    private readonly Queue<LevelDifferencePanelAnims> _animQueue = new();

    // Played groups and their moves come back for the next rank change: new ones were garbage at each.
    private readonly Stack<LevelDifferencePanelAnims> _freeAnimGroups = new();
    private readonly Stack<LevelDifferencePanelAnim> _freeAnims = new();
    /// <summary>
    /// The pair in use, one of the two pairs above; null until ResetCurDifferenceItem has first
    /// run, so the properties that expose it can be null while the screen loads.
    /// </summary>
    private DifferenceItem? _baseDifferenceItem;
    private DifferenceItem? _differenceItem;
    /// <summary>
    /// The self player's panel, also held in _playerLevelDifferencePanels; null when no competitor
    /// still in the level is the self player.
    /// </summary>
    private LevelDifferencePanel? _playerLevelDifferencePanel;
    private ImageLayout _curImageLayout;
    private bool _isFirstImage;

    // A decoded pair whose pictures are going up a frame each; given back if the screen goes first.
    private PicturePair? _pendingPair;

    /// <summary>No picture change has happened yet on this screen.</summary>
    public bool IsFirstImage => _isFirstImage;
    /// <summary>
    /// The gate between two coroutines: OpenTargetDialog raises it when the target dialog is gone,
    /// and DelayInitDialog shows no picture before that.
    /// </summary>
    private bool _targetDialogClosed;
    private UIPlayScreenViewModel? _viewModel;
    private LevelType _curLevelType;
    private DialogBase? _failDialog;
    /// <summary>
    /// True while the download watch is armed. The interval below grows only when a spinner or
    /// transition is up as well.
    /// </summary>
    private bool _checkImageDownload;
    private float _checkImageDownloadInterval;
    private int _playerStarNum;

    public PromptPanel? PromptPanel => _promptPanel;

    public LevelDifferencePanel? PlayerLevelDifferencePanel => _playerLevelDifferencePanel;

    public IReadOnlyList<LevelDifferencePanel> LevelDifferencePanels => _playerLevelDifferencePanels;

    public DifferenceItem? BaseDifferenceItem => _baseDifferenceItem;

    public DifferenceItem? DifferenceItem => _differenceItem;

    public CutScenePanel? CutScenePanel => _cutScenePanel;

    public GuidePanel? GuidePanel => guidePanel;

    public SettingPanel? SettingPanel => _settingPanel;

    public DailyChallengePanel? DailyChallengePanel => _dailyChallengePanel;

    public FindErrorPanel? FindErrorPanel => _findErrorPanel;

    public AddScorePanel? AddScorePanel => _addScorePanel;

    public PlayerScreenEffectPanel? PlayerScreenEffectPanel => _playerScreenEffectPanel;

    public LevelStarPanel? LevelStarPanel => _levelStarPanel;

    public ImageLayout CurImageLayout => _curImageLayout;

    /// <summary>The first picture is on the screen.</summary>
    public bool IsImageShown { get; private set; }

    public bool IsLoading => _cutScenePanel?.IsLoading == true;

    public UIPlayScreenDialog()
    {
        _playOpenAnim = false;
        _playCloseAnim = false;
    }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // User data of another type gives null, not an exception; TrackOpen then reports a null
        // From.
        _viewModel = userData as UIPlayScreenViewModel;
        var game = GameService.Instance;
        // MakePanelsAhead falls back to the same type when there is no level info. The two must
        // agree, or panels made ahead would not pass the type test in PanelsAheadFit.
        _curLevelType = game.CurLevelInfo?.LevelType ?? LevelType.FinalElimination;
        InitCountdown();
        StartCoroutine(DelayInitDialog(), UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
        _playerStarNum = 0;
        _isFirstImage = true;
        IsImageShown = false;
        _cutScenePanel?.ShowLoading();
        using (FrameProbe.Section("layout"))
            ReLayoutDialog();
        RefreshStarPanel();
        // Missing items and items without a tap area drop out, so the panel gets at most four
        // areas, those of the hidden pair included. The query is lazy and runs when Init
        // enumerates it.
        var areas = new[] { _leftBaseDifferenceItem, _rightDifferenceItem, _topBaseDifferenceItem, _bottomDifferenceItem }
            .Where(d => d?._failTapArea is not null).Select(d => d!._failTapArea!);
        _findErrorPanel?.Init(areas);
        _addScorePanel?.Init();
        using (FrameProbe.Section("effects"))
            _playerScreenEffectPanel?.Init();
        ResetDifferenceItems();
        _settingPanel?.Init();
        _dailyChallengePanel?.Init();
        CouplePair(_leftBaseDifferenceItem, _rightDifferenceItem);
        CouplePair(_topBaseDifferenceItem, _bottomDifferenceItem);
        guidePanel?.Init(this);
        guidePanel?.HideAllGuide();
        // A timed challenge runs without the tutorial's component; setting it both ways also turns
        // it back on for a level of another type.
        if (guidePanel is not null)
            guidePanel.enabled = _curLevelType != LevelType.TimedChallenge;
        using (FrameProbe.Section("players' panels"))
            RefreshLevelDifferencePanels();
        RefreshCurImageRow(false);
        _promptPanel?.Init(this);

        // Sounds load at their first use: the rank-up 12 KB in the frame of an opponent's first overtake, the find's
        // and the miss's 18-25 KB in the player's first tap of each. Load them now.
        // A picture's finds add rings and ticks to the frame: past 256 items the UI's list doubled in the frame of a
        // find (94 KB). Room for the screen with everything found, once, as it opens.
        UIRoot.For(World).ReserveDrawItems(PlayScreenDrawItems);
        var sounds = UIConfigService.Instance.AudioSettings;
        _ = sounds.OtherPlayerScoreRankUpAudioClip;
        _ = sounds.FindSuccessfulAudioClip;
        _ = sounds.FindFailAudioClip;
        foreach (var label in new[] { _levelText, _timedChallengeLevelText })
        {
            if (label is not null)
                label.text = string.Format(CultureInfo.InvariantCulture, s_levelText, game.CurLevelId);
        }

        _fightLevelPlayerContent?.gameObject.SetActive(_curLevelType != LevelType.TimedChallenge);
        _timedChallengePlayerContent?.gameObject.SetActive(_curLevelType == LevelType.TimedChallenge);
        // Each subscription from here down has its removal in OnRecycle. One added without the
        // other leaves the service calling a recycled screen.
        ScoreboardService.Instance.onPlayerScoreChanged += OnPlayerScoreChanged;
        CompetitionService.Instance.onRobotFindDifferenceCallback += OnRobotFindDifference;
        game.onTimedChallengeLevelEnd += OnTimedChallengeLevelEnd;
        game.onLevelLastRoundFinished += OnLevelLastRoundFinished;
        Meta.Social.FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnLeaderBoardUserHeadDownloadEvent;
        _levelStarPanel?.gameObject.SetActive(_curLevelType != LevelType.TimedChallenge);
        PlayScreenAhead.Release();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        StartCoroutine(OpenTargetDialog(), UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
        // Reads _viewModel, so it relies on OnInit having run first.
        TrackOpen();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Handing over the field itself makes the reference test in DropPendingPair hold, so the
        // pair is disposed and the field cleared. With nothing pending it does nothing.
        DropPendingPair(_pendingPair);
        _baseDifferenceItem?.OnRecycle();
        _differenceItem?.OnRecycle();
        _findErrorPanel?.OnRecycle();
        _addScorePanel?.OnRecycle();
        _playerScreenEffectPanel?.OnRecycle();
        _cutScenePanel?.OnRecycle();
        _promptPanel?.OnRecycle();
        _settingPanel?.OnRecycle();
        _dailyChallengePanel?.OnRecycle();
        ScoreboardService.Instance.onPlayerScoreChanged -= OnPlayerScoreChanged;
        CompetitionService.Instance.onRobotFindDifferenceCallback -= OnRobotFindDifference;
        GameService.Instance.onTimedChallengeLevelEnd -= OnTimedChallengeLevelEnd;
        GameService.Instance.onLevelLastRoundFinished -= OnLevelLastRoundFinished;
        Meta.Social.FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnLeaderBoardUserHeadDownloadEvent;
        RecycleCountdown();
        World.Routines.StopGroup(UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
    }

    private IEnumerator OpenTargetDialog()
    {
        _targetDialogClosed = false;
        var target = UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIChampionshipLevelTargetDialog, null);
        // Polled once a frame. A dialog that could not be shown is null and falls straight
        // through, so the level starts without it instead of waiting for ever.
        while (target is not null && !target.isClosed && !target.IsDestroyed)
            yield return null;
        _targetDialogClosed = true;
    }

    private IEnumerator DelayInitDialog()
    {
        // The reveal's frames load while the target screen still shows.
        if (GameService.Instance.CurLevelRoundImageInfo is { } first)
            _cutScenePanel?.PrepareReveal(DataManager.Instance.GetImageInfo(first.ImageId)?.ImageLayout ?? ImageLayout.Horizonal);
        while (!_targetDialogClosed)
            yield return null;
        // The slot is read again here, not carried over from before the wait, because the target
        // dialog may have stayed up for many frames.
        var game = GameService.Instance;
        var slot = game.CurLevelRoundImageInfo;
        if (slot is null)
            yield break;
        // Repeats the preparation for the slot that will really be shown: there may have been
        // none, or another one, when the coroutine began.
        _cutScenePanel?.PrepareReveal(DataManager.Instance.GetImageInfo(slot.ImageId)?.ImageLayout ?? ImageLayout.Horizonal);

        // A shipped picture never waits for the picture key: it needs no download.
        while (!AssetServer.IsGuideImage(slot.ImageId) && string.IsNullOrEmpty(AssetServer.Instance.DQJ_OIU_ZXE_MTUKWEJGF))
            yield return null;
        BeginImageDownloadCheck();
        // Null means the bundle was there already, and the loading time is reported as 0.
        // Otherwise this is the start of the wait: timestamps 1000 here and 3500 at arrival report
        // 2500.
        var waitedFrom = game.IsCurImageAssetReady && TakeBundle(slot.ImageId) is not null ? (long?)null : Helper.Time.TimeUtils.GetTimestamp();
        // Both tests are needed: the game may call the picture ready while its bundle is no longer
        // in the cache, and the code below uses the bundle without a null check.
        while (!game.IsCurImageAssetReady || TakeBundle(slot.ImageId) is null)
            yield return null;
        TrackFirstPicture(slot.ImageId, waitedFrom is { } from ? Helper.Time.TimeUtils.GetTimestamp() - from : 0);
        var bundle = TakeBundle(slot.ImageId)!;
        Task<PicturePair?> decoding;
        using (FrameProbe.Section("picture files"))
            decoding = StartDecoding(bundle, slot);
        // Decoding runs on a worker, so the coroutine gives up the frame until it ends. A failed
        // decode also completes the task; Decoded then gives null and the level goes on without a
        // pair.
        while (!decoding.IsCompleted)
            yield return null;
        // Kept in the field as well as the local: the coroutine can be stopped at either yield of
        // the upload loop, and OnRecycle then disposes the pair through the field.
        var pair = _pendingPair = Decoded(decoding);
        for (var i = 0; pair is not null && i < 2; i++)
        {
            UploadPicture(pair, basePicture: i == 0);
            yield return null;
        }

        var round = game.CurLevelRoundInfo!;
        using (FrameProbe.Section("picture's panels"))
        {
            guidePanel?.EnterLevelRoundImage(slot, game.CurLevelId, round.RoundIndex);
            DelayRefreshLevelDifferencePanels();
            _playerCurImageDifferencePanel?.DelayInitData();
        }

        // A first value only: ShowPictures overwrites it through ResetCurDifferenceItem, which
        // prefers the layout of the content data. The reveal and the wait below use that later
        // value.
        _curImageLayout = game.CurPlayerImageInfo?.ImageLayout ?? ImageLayout.Horizonal;
        EndImageDownloadCheck();
        // The bundle is asked for again because frames have passed since it was taken; if the
        // cache no longer has it, the one already in hand serves.
        using (FrameProbe.Section("pictures"))
            ShowPictures(TakeBundle(slot.ImageId) ?? bundle, slot, pair);
        using (FrameProbe.Section("reveal"))
            _cutScenePanel?.ShowCutSceneStep2(_curImageLayout);
        IsImageShown = true;
        if (_curLevelType == LevelType.TimedChallenge)
        {
            // The timed picture starts after the reveal's own duration, so the animation does not
            // run into it.
            yield return new WaitForSeconds(CutScenePanel.GetCutScreenStep2AnimDuration(_curImageLayout));
            StartTimedPicture();
        }
    }

    /// <summary>
    /// A guide picture can also be opened from its file, while any other comes from the cache
    /// alone. Null therefore means "not there now", and the coroutines ask again in the next frame.
    /// </summary>
    private static AssetBundle? TakeBundle(int imageId) =>
        AssetServer.IsGuideImage(imageId)
            ? AssetServer.Instance.GetImageAssetBundleFromCache(imageId) ?? AssetServer.Instance.GetAssetBundleFromFile(imageId)
            : AssetServer.Instance.GetImageAssetBundleFromCache(imageId);

    /// <summary>Chooses the pair for the picture's layout and builds both pictures.</summary>
    private void ShowPictures(AssetBundle bundle, LevelRoundImageInfo slot, PicturePair? pair)
    {
        // Has to come before both Init calls: it recycles the pair shown until now and points the
        // two fields at the views for the new layout.
        ResetCurDifferenceItem();
        using (FrameProbe.Section("base picture"))
            _baseDifferenceItem?.Init(bundle, true, slot, pair);
        using (FrameProbe.Section("modified picture"))
            _differenceItem?.Init(bundle, false, slot, pair);

        // Both pictures are on the device now.
        pair?.Dispose();
        // The field is cleared only if it holds this very pair. A null pair, from a device that
        // decodes nothing, leaves another coroutine's pending pair alone.
        if (ReferenceEquals(pair, _pendingPair))
            _pendingPair = null;
    }

    /// <summary>
    /// Disposes the pair given, even when the field holds a different one, but clears the field
    /// only for the same pair. A late coroutine can so drop its own pair without losing a newer
    /// one.
    /// </summary>
    private void DropPendingPair(PicturePair? pair)
    {
        pair?.Dispose();
        if (ReferenceEquals(pair, _pendingPair))
            _pendingPair = null;
    }

    /// <summary>Each picture of a decoded pair goes to the device in a frame of its own under the cover, before
    /// the frame that shows them: both at once were the longest frame of a level's start.</summary>
    private void UploadPicture(PicturePair pair, bool basePicture)
    {
        using var uploading = FrameProbe.Section(basePicture ? "base picture upload" : "modified picture upload");
        if (World.Graphics is { } device)
            pair.Upload(device, basePicture);
    }

    /// <summary>
    /// Decodes the pair on a worker while frames go on, so no frame waits for the pictures' pixels; null on a device
    /// that decodes nothing (the pictures then load as textures in the frame that shows them).
    /// </summary>
    private Task<PicturePair?> StartDecoding(AssetBundle bundle, LevelRoundImageInfo slot)
    {
        // The files are read here on the calling thread, and only Decode goes to the worker. With
        // no decoding device or no files the task is already complete with null, so the callers'
        // wait ends without a frame lost.
        return World.Graphics is { DecodesImages: true } device && PicturePair.Read(bundle, DifferenceItem.ChosenPatches(slot)) is { } files
            ? World.Dispatcher.RunAwaited(() => PicturePair.Decode(device, files))
            : Task.FromResult<PicturePair?>(null);
    }

    /// <summary>
    /// Called once the task is complete. Result is read only after success, so a failed decode does
    /// not throw into the coroutine: a fault is logged and gives null, and a cancelled task, which
    /// has no exception, gives null silently.
    /// </summary>
    private static PicturePair? Decoded(Task<PicturePair?> decoding)
    {
        if (decoding.IsCompletedSuccessfully)
            return decoding.Result;
        if (decoding.Exception is { } e)
            Log.Error($"[PlayScreen] the pictures did not decode: {e.InnerException?.Message}");
        return null;
    }

    public void ResetCurDifferenceItem()
    {
        var game = GameService.Instance;
        // The content data's layout wins, then the one in the player's image info, then Horizonal
        // when there is no current image.
        var layout = game.CurPlayerImageInfo is { } info ? DataManager.Instance.GetImageInfo(info.ImageID)?.ImageLayout ?? info.ImageLayout : ImageLayout.Horizonal;
        var side = layout == ImageLayout.Horizonal;
        // The old pair is recycled before the fields change; afterwards nothing here would still
        // point to it. This happens even if the same pair is chosen again, since its views are
        // about to take new pictures.
        _baseDifferenceItem?.OnRecycle();
        _differenceItem?.OnRecycle();
        _baseDifferenceItem = side ? _leftBaseDifferenceItem : _topBaseDifferenceItem;
        _differenceItem = side ? _rightDifferenceItem : _bottomDifferenceItem;
        SetShown(_leftBaseDifferenceItem, side);
        SetShown(_rightDifferenceItem, side);
        _horCover?.gameObject.SetActive(side);
        SetShown(_topBaseDifferenceItem, !side);
        SetShown(_bottomDifferenceItem, !side);
        _verCover?.gameObject.SetActive(!side);
        _curImageLayout = layout;
    }

    private static void SetShown(DifferenceItem? item, bool shown) => item?.gameObject.SetActive(shown);

    /// <summary>Both pictures back to scale 1 and their start position.</summary>
    public void ResetDifferenceItems()
    {
        // Each picture by name: the tutorial resets them at every arrow, and a list and its iterator were garbage.
        ResetZoom(_leftBaseDifferenceItem);
        ResetZoom(_rightDifferenceItem);
        ResetZoom(_topBaseDifferenceItem);
        ResetZoom(_bottomDifferenceItem);
    }

    private static void ResetZoom(DifferenceItem? item)
    {
        // An item that is missing or has no zoom view is passed over, so a template with one pair
        // alone still resets.
        if (ZoomOf(item) is not { } zoom)
            return;
        zoom.SetZoom(1f, Vector2.Zero);
        zoom.normalizedPosition = Vector2.Zero;
    }

    /// <summary>The zoom view of the base picture in use.</summary>
    public ScaleScrollRect? BaseScaleScrollRect => ZoomOf(_baseDifferenceItem);

    /// <summary>The zoom view of the modified picture in use.</summary>
    public ScaleScrollRect? DifferenceScaleScrollRect => ZoomOf(_differenceItem);

    /// <summary>
    /// The zoom view sits on the picture's parent, not on the picture itself. A missing item,
    /// parent or component gives null.
    /// </summary>
    private static ScaleScrollRect? ZoomOf(DifferenceItem? item) => item?.transform.parent?.gameObject.GetComponent<ScaleScrollRect>();

    /// <summary>Both pictures of a pair always show the same part at the same scale: each view's zoom and scroll move the other.</summary>
    private void CouplePair(DifferenceItem? a, DifferenceItem? b)
    {
        // Coupling takes both views: if either is missing, neither gets a listener.
        if (ZoomOf(a) is not { } first || ZoomOf(b) is not { } second)
            return;
        Couple(first, second);
        Couple(second, first);
    }

    /// <summary>
    /// One direction only, so CouplePair calls it twice. Scale and position are written straight to
    /// the other view's content; the normalized value goes through the view's own property and
    /// needs the guard of _coupling.
    /// </summary>
    private void Couple(ScaleScrollRect from, ScaleScrollRect to)
    {
        from.onScaleChanged += scale => OnDifferenceItemScaleChanged(from, to, scale);
        from.onPosChanged += position => OnDifferenceItemPosChanged(from, to, position);
        from.SetOnlyValueChangedListener(value => OnDifferenceItemValueChanged(from, to, value));
    }

    /// <summary>
    /// Up while one view's value is being copied to the other. If that copy makes the other view
    /// report a change, its listener returns at once, and the two do not call each other without
    /// end.
    /// </summary>
    private bool _coupling;

    private static void OnDifferenceItemScaleChanged(ScaleScrollRect from, ScaleScrollRect to, Vector2 scale)
    {
        if (to.content is not null)
            to.content.localScale = new Vector3(scale.X, scale.Y, 1);
    }

    private static void OnDifferenceItemPosChanged(ScaleScrollRect from, ScaleScrollRect to, Vector2 position)
    {
        if (to.content is not null)
            to.content.anchoredPosition = position;
    }

    private void OnDifferenceItemValueChanged(ScaleScrollRect from, ScaleScrollRect to, Vector2 value)
    {
        if (_coupling)
            return;
        _coupling = true;
        try
        {
            to.normalizedPosition = value;
        }
        finally
        {
            // Lowered even if the assignment throws; left up, it would stop the views from
            // following each other's value from then on.
            _coupling = false;
        }
    }

    public void OnPlayerCompleteImage(LevelRoundImageInfo levelRoundImageInfo, int levelId, int roundIndex) =>
        guidePanel?.FinishLevelRoundImage(levelRoundImageInfo, levelId, roundIndex);

    public void PlayFinishImageAnim(float animTime, Action continuation)
    {
        // The finish transition counts as a cut scene for CheckImageDownload, so a watch still
        // armed would time the animation as if it were a download.
        EndImageDownloadCheck();
        var audio = UIConfigService.Instance.AudioSettings;
        if (_cutScenePanel is null)
        {
            // Without a transition panel the caller's next step still has to run, or the level
            // would stop at the finished picture.
            continuation();
            return;
        }

        _cutScenePanel.ShowCutSceneStep1(animTime, () => AudioService.Instance.PlayOneShot(audio.FinishImageAudioClip, audio.FinishImageVolumeScale), continuation);
    }

    public void PlayLoadingImageAnim()
    {
        _cutScenePanel?.ShowLoading();
        BeginImageDownloadCheck();
    }

    public void ChangeImageRefreshDialog()
    {
        _isFirstImage = false;
        if (GameService.Instance.CurLevelRoundImageInfo is not { } slot)
            return;
        // The direct way is for a device that decodes nothing, with the bundle at hand: the null
        // pair makes the items load textures. A missing bundle or a decoding device needs several
        // frames and goes through the coroutine.
        if (TakeBundle(slot.ImageId) is { } bundle && World.Graphics is not { DecodesImages: true })
            RefreshImage(slot, bundle, null);
        else
            StartCoroutine(RetryChangeImage(slot), UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
    }

    /// <summary>A bundle gone from the cache comes back once fetched again; the spinner stays up meanwhile, and while
    /// the pictures decode.</summary>
    private IEnumerator RetryChangeImage(LevelRoundImageInfo slot)
    {
        AssetBundle? bundle;
        while ((bundle = TakeBundle(slot.ImageId)) is null)
        {
            // Slots are compared by reference. If the game has moved on to another slot, this wait
            // is out of date and ends with nothing decoded yet to dispose of.
            if (!ReferenceEquals(GameService.Instance.CurLevelRoundImageInfo, slot))
                yield break;
            yield return null;
        }

        _cutScenePanel?.PrepareReveal(DataManager.Instance.GetImageInfo(slot.ImageId)?.ImageLayout ?? ImageLayout.Horizonal);
        var decoding = StartDecoding(bundle, slot);
        while (!decoding.IsCompleted)
            yield return null;
        var pair = _pendingPair = Decoded(decoding);
        // Index 0 uploads the base picture and 1 the modified one, a frame apart. The slot is
        // tested again before each, so a picture already replaced costs no further upload.
        for (var i = 0; pair is not null && i < 2 && ReferenceEquals(GameService.Instance.CurLevelRoundImageInfo, slot); i++)
        {
            UploadPicture(pair, basePicture: i == 0);
            yield return null;
        }

        // Frames passed during decoding and upload, so the slot is tested a last time. An outdated
        // pair is disposed of, not shown over the newer picture.
        if (ReferenceEquals(GameService.Instance.CurLevelRoundImageInfo, slot))
            RefreshImage(slot, bundle, pair);
        else
            DropPendingPair(pair);
    }

    private void RefreshImage(LevelRoundImageInfo slot, AssetBundle bundle, PicturePair? pair)
    {
        EndImageDownloadCheck();
        var layout = DataManager.Instance.GetImageInfo(slot.ImageId)?.ImageLayout ?? ImageLayout.Horizonal;
        _cutScenePanel?.ShowCutSceneStep2(layout);
        // The new pair is chosen and filled first and the zoom reset after it, so the picture
        // starts at scale 1 however far the player had zoomed into the last one.
        ShowPictures(bundle, slot, pair);
        ResetDifferenceItems();
        RefreshCurImageRow(true);
        StartCoroutine(DelayEnterImage(slot), UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
    }

    private IEnumerator DelayEnterImage(LevelRoundImageInfo slot)
    {
        yield return new WaitForSeconds(1f);
        var game = GameService.Instance;
        // The slot or the round may have changed during the second's wait; the tutorial and the
        // timer must not start for a picture that is gone.
        if (!ReferenceEquals(game.CurLevelRoundImageInfo, slot) || game.CurLevelRoundInfo is not { } round)
            yield break;
        // Continues the funnel of TrackFirstPicture, under the same level and type test: this
        // event goes out for image index 1 of round index 1 and for no other picture.
        if (game.CurLevelId == 1 && _curLevelType != LevelType.TimedChallenge && round.RoundIndex == 1 && slot.ImageIndex == 1)
            game.QovNewerLooseFunnel(GuideEventValueConstant.Complete2Loading);
        guidePanel?.EnterLevelRoundImage(slot, game.CurLevelId, round.RoundIndex);
        if (_curLevelType == LevelType.TimedChallenge)
            StartTimedPicture();
    }

    public void ChangeRoundRefreshDialog()
    {
        RefreshStarPanel();
        ChangeImageRefreshDialog();
        // The panels are rebuilt first and filled by the next call, which works on the list just
        // made. At the level's start the filling waits for the first picture instead.
        RefreshLevelDifferencePanels();
        DelayRefreshLevelDifferencePanels();
        guidePanel?.EndPromptGuide(true, "round_victory");
    }

    public void RefreshStarPanel()
    {
        _playerStarNum = ScoreboardService.Instance.PlayerStarNum;
        _levelStarPanel?.ResetStar(_playerStarNum);
    }

    /// <summary>One panel per competitor still in the level, ranked in list order.</summary>
    public void RefreshLevelDifferencePanels()
    {
        foreach (var panel in _playerLevelDifferencePanels)
            Objects.Destroy(panel.gameObject);
        _playerLevelDifferencePanels.Clear();
        _playerLevelDifferencePanel = null;
        // Panels made ahead are used only if there are some and they still fit; otherwise they are
        // destroyed and new ones made. Either way _panelsAhead ends up empty.
        if (_panelsAhead.Count > 0 && PanelsAheadFit(_curLevelType))
        {
            foreach (var panel in _panelsAhead)
            {
                panel.gameObject.SetActive(true);
                _playerLevelDifferencePanels.Add(panel);
            }

            _playerLevelDifferencePanel = _selfPanelAhead;
            // Cleared without destroying: the panels now belong to the list of shown ones.
            _panelsAhead.Clear();
            _selfPanelAhead = null;
        }
        else
        {
            DropPanelsAhead();
            _playerLevelDifferencePanel = MakePanels(_curLevelType, _playerLevelDifferencePanels);
        }

        // Comes last because it sizes its pools by the new panel count and takes back moves still
        // queued for the panels destroyed above.
        PrepareRankMoves();
    }

    /// <summary>The competitors' panels made on this screen before it opened (see <see cref="MakePanelsAhead"/>).</summary>
    public IReadOnlyList<LevelDifferencePanel> PanelsAhead => _panelsAhead;

    /// <summary>
    /// Makes the competitors' panels of the level being entered on this screen while it waits to be opened (a copy
    /// made ahead, inactive): the opening takes them if the level, round and competitors are still the same.
    /// </summary>
    public void MakePanelsAhead()
    {
        // Panels from an earlier call that were not used are destroyed first, so calling this
        // twice leaves no strays under the parent.
        DropPanelsAhead();
        var type = GameService.Instance.CurLevelInfo?.LevelType ?? LevelType.FinalElimination;
        _selfPanelAhead = MakePanels(type, _panelsAhead);
        _panelsAheadFor = (type, GameService.Instance.CurLevelRoundInfo, PanelCharacters());
        foreach (var panel in _panelsAhead)
            panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// The round must be the same object and the competitors the same in the same order, since
    /// ranks follow that order. Panels made for A, B and C no longer fit once B is obsolete, as the
    /// list is then A, C.
    /// </summary>
    private bool PanelsAheadFit(LevelType type) =>
        _panelsAheadFor is { } made && made.Type == type && ReferenceEquals(made.Round, GameService.Instance.CurLevelRoundInfo)
        && made.Characters.SequenceEqual(PanelCharacters());

    /// <summary>
    /// ToList takes a snapshot, so a competitor who becomes obsolete later does not change the list
    /// kept in _panelsAheadFor, and the comparison can notice it.
    /// </summary>
    private static List<CharacterBase> PanelCharacters() =>
        CompetitionService.Instance.PlayerCompetitionGroup is { } group ? group.Characters.Where(c => !c.Obsolete).ToList() : [];

    private void DropPanelsAhead()
    {
        foreach (var panel in _panelsAhead)
            Objects.Destroy(panel.gameObject);
        _panelsAhead.Clear();
        _selfPanelAhead = null;
        _panelsAheadFor = null;
    }

    /// <summary>A panel per competitor of the round, in rank order, into <paramref name="panels"/>; the player's own.</summary>
    private LevelDifferencePanel? MakePanels(LevelType type, List<LevelDifferencePanel> panels)
    {
        var game = GameService.Instance;
        var parent = type == LevelType.TimedChallenge ? _timedChallengeLevelDifferencePanelsParent ?? _levelDifferencePanelsParent : _levelDifferencePanelsParent;
        // With no parent, group or round no panel is made: the list stays as it was and the caller
        // gets null for the player's own panel.
        if (parent is null || CompetitionService.Instance.PlayerCompetitionGroup is not { } group || game.CurLevelRoundInfo is not { } round)
            return null;
        LevelDifferencePanel? own = null;
        // Ranks start at 1 and skipped competitors use none up: with A, an obsolete B and C, A
        // gets rank 1 and C rank 2. The rank search in OnPlayerScoreChanged relies on there being
        // no gaps.
        var rank = 1;
        foreach (var character in group.Characters)
        {
            if (character.Obsolete)
                continue;
            var panel = LevelDifferencePanel.Create(parent);
            var self = character.CharacterData.IsSelfPlayer;
            panel.Init(!self, round, character);
            if (self)
                own = panel;
            panel.Rank = rank;
            panel.RectTransform.anchoredPosition = new Vector2(0, GetLevelDifferencePanelPosY(rank));
            panels.Add(panel);
            rank++;
        }

        return own;
    }

    /// <summary>The panels' rows take the round's differences, once its first picture shows.</summary>
    public void DelayRefreshLevelDifferencePanels()
    {
        foreach (var panel in _playerLevelDifferencePanels)
            panel.DelayInitPanelData();
    }

    public static float GetLevelDifferencePanelPosY(int rank) => LevelDifferencePanel.PosY(rank);

    public void OnPlayerScoreChanged(int playerId, int score)
    {
        if (_curLevelType == LevelType.TimedChallenge)
            return;
        // A loop, not Find with a lambda: the lambda's capture of the id was garbage at every find.
        LevelDifferencePanel? panel = null;
        foreach (var p in _playerLevelDifferencePanels)
        {
            if (p.PlayerId == playerId)
            {
                panel = p;
                break;
            }
        }

        if (panel is null)
            return;
        var game = GameService.Instance;
        // The panel shows the total of the current round. The score passed by the event stands in
        // only when the scoreboard gives no total for this player.
        var total = ScoreboardService.Instance.GetPlayerScoreboardInfo(playerId)?.GetLevelRoundTotalScore(game.CurLevelId, game.LevelRoundIndex) ?? score;
        panel.RefreshScore(playerId, total, true);
        var oldRank = panel.Rank;
        var newRank = oldRank;
        // The new rank is the best one held by a panel with a strictly lower score. With 50, 40,
        // 30 and 20 at ranks 1 to 4, the last rising to 45 beats ranks 2 and 3 and takes 2; rising
        // to exactly 40 it takes 3, as a tie does not overtake.
        foreach (var other in _playerLevelDifferencePanels)
        {
            if (other != panel && other.Score < panel.Score && other.Rank < newRank)
                newRank = other.Rank;
        }

        // Ranks change here only by rising: a score that falls or overtakes nobody refreshes the
        // number and queues no move.
        if (newRank >= oldRank)
            return;
        var group = _freeAnimGroups.TryPop(out var kept) ? kept : new LevelDifferencePanelAnims();
        // Written every time, because a group from the pool still carries the flag of its last
        // use.
        group.SelfPlayerScoreRankUp = playerId == CharacterData.SelfPlayerId;
        foreach (var other in _playerLevelDifferencePanels)
        {
            // Panels from the new rank up to just above the old one move down by one, which keeps
            // ranks distinct. In a rise from 4 to 2, the panel at 2 goes to 3 and the one at 3 to
            // 4; rank 1 stays.
            if (other != panel && other.Rank >= newRank && other.Rank < oldRank)
            {
                other.Rank++;
                group.Anims.Add(TakeAnim(other, GetLevelDifferencePanelPosY(other.Rank), false));
            }
        }

        panel.Rank = newRank;
        // Its own child count as its drawing index: with more children than it has siblings, it draws last.
        panel.transform.SetSiblingIndex(panel.transform.childCount - 1);
        // The rising panel's move goes to the front of the group, ahead of the moves it causes.
        // The ranks are final already, so another score change before the group plays still
        // compares correct ones.
        group.Anims.Insert(0, TakeAnim(panel, GetLevelDifferencePanelPosY(newRank), true));
        _animQueue.Enqueue(group);
    }

    private void OnRobotFindDifference(RobotBase robot, int imageId, int differenceId)
    {
        foreach (var panel in _playerLevelDifferencePanels)
            panel.OnFindDifference(robot, imageId, differenceId);
        guidePanel?.TryShowPromptGuide();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        FollowWindow();
        // Plays one group a frame, so three overtakes in a single frame play over three updates.
        RunPlayerScoreRankChangeAnim();
        CheckImageDownload(elapseSeconds);
        UpdateCountdown(elapseSeconds);
    }

    /// <summary>The watchdog: a spinner up for 15 s raises the slow-download notice once; closing it re-arms the watch.</summary>
    private void CheckImageDownload(float elapseSeconds)
    {
        // The wait must be unbroken: a frame with the watch disarmed, or with neither spinner nor
        // transition up, sets the time back to 0. Ten seconds of spinner, a frame without, then
        // ten more raise no notice.
        if (!_checkImageDownload || _cutScenePanel?.IsInCutSceneAnim != true && _cutScenePanel?.IsLoading != true)
        {
            _checkImageDownloadInterval = 0;
            return;
        }

        _checkImageDownloadInterval += elapseSeconds;
        if (_checkImageDownloadInterval < DownloadWatchdogSeconds)
            return;
        // Disarmed before the notice shows, so it is not raised again in the next frame. If one is
        // still open, the watch stays off until that notice closes and its handler arms it.
        _checkImageDownload = false;
        if (_failDialog is { isClosed: false })
            return;
        _failDialog = DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelInstallSlow);
        if (_failDialog is not null)
            _failDialog.onClosed += _ => BeginImageDownloadCheck();
    }

    public void BeginImageDownloadCheck()
    {
        _checkImageDownloadInterval = 0;
        _checkImageDownload = true;
    }

    /// <summary>
    /// Stops the watch but leaves an open notice up; CloseAssetBundleDownloadFailDialog is what
    /// closes it.
    /// </summary>
    public void EndImageDownloadCheck() => _checkImageDownload = false;

    public void CloseAssetBundleDownloadFailDialog()
    {
        if (_failDialog is { isClosed: false })
            _failDialog.Close();
    }

    public static GameObject BuildTemplate(Transform parent) => PlayScreenTemplate.Build(parent);

    /// <summary>The template in parts, one a step: see <see cref="PlayScreenTemplate.BuildInSteps"/>.</summary>
    public static IEnumerable<GameObject?> BuildTemplateInSteps(Transform parent) => PlayScreenTemplate.BuildInSteps(parent);
}
