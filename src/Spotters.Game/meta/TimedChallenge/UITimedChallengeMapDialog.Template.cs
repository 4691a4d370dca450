/*
 * Builds the object tree of the timed challenge map and stores the pieces in the dialog's fields.
 * BuildTemplate lays out the header, corner buttons and chest, then a centred container that holds
 * the level panel, the piggy bank and the player marker, and last the main buttons. Helpers build
 * the level item, the piggy bank and the marker. Creation order matters throughout, since later
 * siblings are drawn over earlier ones. Texts that depend on the player's progress start empty.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

public sealed partial class UITimedChallengeMapDialog
{
    public const string ClaimState = "UITimedChallengeMapDialogClaimAnim";
    public const float ClaimClipLength = 0.5f;
    public const string LevelItemName = "TimeChallengeLevelItem";
    public const string PlayerMarkerName = "TimedPlayerMarker";

    /// <summary>Where today's levels stand, centre-relative on the map, and where the marker lands on the pot.</summary>
    public static readonly Vector2[] LevelPositions =
        [new(-720, -170), new(-420, 60), new(-120, -150), new(180, 70), new(470, -130), new(-560, 250), new(-260, 280), new(40, 300)];

    /// <summary>
    /// Centre-relative like the level positions. Both the piggy bank and the marker's landing point
    /// are placed from it, so changing it moves the two together.
    /// </summary>
    public static readonly Vector2 PiggyPosition = new(760, 40);

    private static readonly Color Brown = new(0.35f, 0.2f, 0.1f);

    public static GameObject BuildTemplate(Transform parent)
    {
        // No standard background is requested, because the map picture created below is stretched
        // over the whole content.
        var dialog = DialogTemplate.Create<UITimedChallengeMapDialog>(parent, DialogID.DialogID_UITimedChallengeMapDialog, withBackground: false);
        dialog._playOpenAnim = false;
        dialog._playCloseAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        var back = UIFactory.Image("MapBackground", content, Load("Map/timed_challenge_bg.png"));
        back.rectTransform.Stretch();

        var title = UIFactory.Label("Title", content, "Timed Challenge", 64, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 100));
        title.raycastTarget = false;
        var clock = UIFactory.Image("ClockIcon", content, Load("Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(-150, -160), new Vector2(60, 60));
        clock.raycastTarget = false;
        dialog._timeChallengeTimeTMP = UIFactory.Label("TimeLeft", content, string.Empty, 44, TextAlignment.MiddleLeft, Color.White);
        dialog._timeChallengeTimeTMP.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(40, -160), new Vector2(300, 60));
        dialog._timeChallengeTimeTMP.raycastTarget = false;

        // The cast that follows needs the panel's transform to be a RectTransform; a plain
        // Transform would throw while the template is being built.
        dialog._coinPanel = CoinPanel.Build(content);
        ((RectTransform)dialog._coinPanel.transform).Place(new Vector2(1, 1), new Vector2(-230, -70), new Vector2(360, 90));

        dialog._exitTimedChallengeButton = MainScreenArt.RoundButton(content, ExitButtonName, "Icons/icon_back.png", string.Empty, "Buttons/button_round_red_normal.png");
        dialog._exitTimedChallengeButton.rectTransform.Place(new Vector2(0, 1), new Vector2(100, -90), new Vector2(112, 112));
        dialog._timedChallengeIntoButton = MainScreenArt.RoundButton(content, InfoButtonName, "Icons/icon_info.png", string.Empty, "Buttons/button_round_blue_normal.png");
        dialog._timedChallengeIntoButton.rectTransform.Place(new Vector2(0, 1), new Vector2(230, -90), new Vector2(112, 112));

        var chest = UIFactory.Element("TimedChallengeChest", content);
        chest.Place(new Vector2(0, 0), new Vector2(150, 150), new Vector2(160, 160));
        dialog._timedChallengeChest = chest.Add<TimedChallengeChest>();
        var chestPicture = UIFactory.Image("ChestPicture", chest, Load("Chests/chest_timed_closed.png"));
        chestPicture.rectTransform.Stretch();
        chestPicture.raycastTarget = false;

        // Centred and 1920 by 1080, so the level and piggy positions count from its middle and
        // must stay within 960 across and 540 up or down to remain inside it.
        var container = UIFactory.Element("LevelItemContainer", content);
        container.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1920, 1080));
        var panel = container.Add<TimedChallengeLevelPanel>();
        panel._levelItemContainer = container;
        var positions = container.Add<LevelItemPosContent>();
        // Copies the positions into a new array, so a change made through this component does not
        // alter the shared static one.
        positions._levelItemPosArray = [.. LevelPositions];
        panel._levelItemPosContent = positions;
        // The item template hangs under the content, not under the container that the panel is
        // given for its level items.
        panel._levelItemTemplate = BuildLevelItem(content).gameObject;
        dialog._timedChallengeLevelPanel = panel;

        dialog._piggyItem = BuildPiggy(container);
        // A small mount for the marker, 110 above the piggy bank's position: (760, 40) becomes
        // (760, 150).
        dialog._piggyPlayerContainer = UIFactory.Element("PiggyPlayerContainer", container);
        dialog._piggyPlayerContainer.Place(new Vector2(0.5f), PiggyPosition + new Vector2(0, 110), new Vector2(10, 10));

        // Built after the level container's other children, so the marker is drawn in front of the
        // piggy bank.
        BuildMarker(dialog, container);

        var buttons = UIFactory.Element("Buttons", content);
        buttons.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(420, 140));
        dialog._playButton = DialogTemplate.Button(buttons, PlayButtonName, "Play", new Vector2(380, 130));
        dialog._playButton.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(380, 130));
        // Occupies exactly the same place as Play and is created after it. With both active Claim
        // would cover Play, so only one of them should be shown at a time. The art path is written
        // in full because it does not go through Load.
        dialog._claimButton = DialogTemplate.Button(buttons, ClaimButtonName, "Claim", new Vector2(380, 130), "Assets/GameResources/Art/Buttons/button_yellow_normal.png");
        dialog._claimButton.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(380, 130));

        dialog._animator = content.Add<Animator>();
        return dialog.gameObject;
    }

    /// <summary>
    /// Takes paths relative to the art folder: "Map/player_marker.png" is loaded as
    /// "Assets/GameResources/Art/Map/player_marker.png".
    /// </summary>
    private static Sprite? Load(string relative) => DialogArt.Load(RewardArt + relative);

    private const string RewardArt = "Assets/GameResources/Art/";

    /// <summary>
    /// Stacks three full-size layers: the locked plate, the NoPass picture and the Passed picture
    /// on top. Each number label is a child of its own layer, so hiding a layer hides its number
    /// too. Both upper layers are left active here, which means Passed covers the others until one
    /// is switched off.
    /// </summary>
    private static TimeChallengeLevelItem BuildLevelItem(RectTransform parent)
    {
        var rt = UIFactory.Element(LevelItemName, parent);
        rt.sizeDelta = new Vector2(150, 150);
        // Inactive because this object is a pattern to copy and should not appear on the map
        // itself.
        rt.gameObject.SetActive(false);
        var item = rt.Add<TimeChallengeLevelItem>();
        var plate = UIFactory.Image("Plate", rt, Load("Map/level_plate_locked.png"));
        plate.rectTransform.Stretch();
        plate.raycastTarget = false;
        var lockedNumber = UIFactory.Label("LockedNumber", plate.rectTransform, string.Empty, 52, TextAlignment.MiddleCenter, new Color(0.9f, 0.9f, 0.9f));
        lockedNumber.rectTransform.Stretch();
        lockedNumber.raycastTarget = false;
        item._lockedLevelIdTMP = lockedNumber;

        var noPass = UIFactory.Image("NoPass", rt, Load("Map/CurLevelSprite.png"));
        noPass.rectTransform.Stretch();
        noPass.raycastTarget = false;
        item._noPassTrans = noPass.rectTransform;
        item._levelIdTMP = UIFactory.Label("LevelId", noPass.rectTransform, string.Empty, 56, TextAlignment.MiddleCenter, Brown);
        item._levelIdTMP.rectTransform.Stretch();
        item._levelIdTMP.raycastTarget = false;

        var passed = UIFactory.Image("Passed", rt, Load("Map/PassLevelSprite.png"));
        passed.rectTransform.Stretch();
        passed.raycastTarget = false;
        item._passedTrans = passed.rectTransform;
        item._passLevelIdTMP = UIFactory.Label("PassLevelId", passed.rectTransform, string.Empty, 56, TextAlignment.MiddleCenter, Color.White);
        item._passLevelIdTMP.rectTransform.Stretch();
        item._passLevelIdTMP.raycastTarget = false;

        // A small mount 130 above the item's centre, clear of the 150-unit plate, whose upper edge
        // is 75 above it.
        item._curLevelContainer = UIFactory.Element("CurLevelContainer", rt);
        item._curLevelContainer.Place(new Vector2(0.5f), new Vector2(0, 130), new Vector2(10, 10));
        return item;
    }

    /// <summary>
    /// Creates the four looks on top of one another, all hidden, so no piggy bank is visible until
    /// one of them is activated. The info box comes after them and therefore stays in front of
    /// whichever look is showing.
    /// </summary>
    private static TimedChallengePiggyItem BuildPiggy(RectTransform container)
    {
        var rt = UIFactory.Element("PiggyItem", container);
        rt.Place(new Vector2(0.5f), PiggyPosition, new Vector2(260, 260));
        var piggy = rt.Add<TimedChallengePiggyItem>();
        // Default, ongoing and claimed share one picture and differ only in opacity (0.75, 1 and
        // 0.5); success alone uses the full piggy bank.
        piggy._defaultState = Look(rt, "DefaultState", "Coins/piggy_bank.png", 0.75f);
        piggy._ongoingState = Look(rt, "OngoingState", "Coins/piggy_bank.png", 1f);
        piggy._successState = Look(rt, "SuccessState", "Coins/piggy_bank_full.png", 1f);
        piggy._claimedState = Look(rt, "ClaimedState", "Coins/piggy_bank.png", 0.5f);
        var info = UIFactory.Image("Info", rt, DialogArt.Load(DialogArt.PanelToast, DialogArt.PanelToastBorder));
        // Sliced drawing keeps the corners of the border at their own size while the middle
        // stretches to 280 by 76.
        info.type = ImageType.Sliced;
        info.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(280, 76));
        info.raycastTarget = false;
        piggy._infoTrans = info.rectTransform;
        piggy._infoContentTMP = UIFactory.Label("InfoContent", info.rectTransform, string.Empty, 40, TextAlignment.MiddleCenter, Color.White);
        piggy._infoContentTMP.rectTransform.Stretch();
        // The sprite table lets this text show pictures inline with its characters.
        piggy._infoContentTMP.spriteTable = DialogArt.LoadTextSprites();
        piggy._infoContentTMP.raycastTarget = false;
        return piggy;
    }

    private static RectTransform Look(RectTransform parent, string name, string art, float alpha)
    {
        // A white tint leaves the picture's colours as they are, so only the alpha changes how it
        // looks.
        var image = UIFactory.Image(name, parent, Load(art), Color.White with { A = alpha });
        image.rectTransform.Stretch();
        image.raycastTarget = false;
        image.gameObject.SetActive(false);
        return image.rectTransform;
    }

    private static void BuildMarker(UITimedChallengeMapDialog dialog, RectTransform container)
    {
        var marker = UIFactory.Element(PlayerMarkerName, container);
        marker.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(130, 150));
        // With the pivot at the bottom centre, the marker stands on the point it is placed at
        // instead of being centred over it.
        marker.pivot = new Vector2(0.5f, 0);
        var pin = UIFactory.Image("Pin", marker, Load("Map/player_marker.png"));
        pin.rectTransform.Stretch();
        pin.raycastTarget = false;
        var frame = UIFactory.Image("HeadFrame", marker, Load("Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(100, 100));
        frame.raycastTarget = false;
        // A child of the frame, so it is drawn over it and moves with it. At 84 within 100 it
        // leaves a rim of 8 on each side. It has no texture yet.
        dialog._playerHead = UIFactory.RawImage("PlayerHead", frame.rectTransform, null);
        dialog._playerHead.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(84, 84));
        dialog._playerHead.raycastTarget = false;
        dialog._playerTrans = marker;
        var animator = marker.Add<Animator>();
        // Has no tracks, so while this state plays nothing on the marker is animated.
        animator.AddState(new AnimationClip(MarkerEmptyState, 0.1f));
        // Raises the pin by 8 units at 0.6 s and brings it back to 0 at 1.2 s. Starting and ending
        // on the same value keeps the loop free of a jump. The track finds its target by the name
        // "Pin"; the head frame is a sibling of the pin, so it does not bob along.
        animator.AddState(new AnimationClip(MarkerIdleState, 1.2f, loop: true)
            .Track("Pin", AnimatedProperty.AnchoredPositionY, AnimationCurve.Smooth((0, 0f), (0.6f, 8f), (1.2f, 0f))));
        animator.defaultState = MarkerIdleState;
        dialog._playerInfoAnimator = animator;
    }
}
