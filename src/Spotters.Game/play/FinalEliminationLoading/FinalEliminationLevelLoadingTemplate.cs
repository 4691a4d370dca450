/*
 * Assembles the knockout match screen in code and returns its game object. Build lays out the
 * panel, has Card make each player card, and adds the magnifier, the count-down text, the close
 * button and the closing animation. Parts reach UIFinalEliminationLevelLoadingDialog in two ways:
 * the cards, magnifier and animator are assigned straight to its fields, while the others go
 * through the bind list, where order matters.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Play.FinalEliminationLoading;

/// <summary>Builds the knockout match screen: a row of four cards under a searching magnifier, and a close button.</summary>
public static class FinalEliminationLevelLoadingTemplate
{
    /// <summary>
    /// The row is sized for this number: 4 cards of 260 with 3 gaps of 28 take 1124 of its 1200
    /// width. A fifth card would need 1412, more than even the 1400 panel.
    /// </summary>
    public const int CardCount = 4;
    public const string CloseButtonName = "BtnPro_CloseButton";
    public const string PlayerContentName = "GGroup_FinalEliminationPlayerContent";
    public const string CountTimeName = "Txt_CountTime";
    /// <summary>
    /// Also sets the row's height and the size of each card's background and mask.
    /// </summary>
    public static readonly Vector2 CardSize = new(260, 330);

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIFinalEliminationLevelLoadingDialog>(parent, DialogID.DialogID_UIFinalEliminationLevelLoadingDialog);

        // The close button, the card row and the count-down text reach the screen's fields through this list, by position.
        var bind = dialog.gameObject.AddComponent<ComponentAutoBindTool>();
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1400, 720));
        var title = UIFactory.Label("Title", panel.rectTransform, "Finding opponents", 60, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 270), new Vector2(1000, 90));

        var row = UIFactory.Element(PlayerContentName, panel.rectTransform);
        row.Place(new Vector2(0.5f), new Vector2(0, -40), new Vector2(1200, CardSize.Y));
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.childAlignment = TextAlignment.MiddleCenter;
        layout.spacing = 28;
        // The spread runs the query at once, so the cards are created under the row in index order
        // and _playerItems has that same order.
        dialog._playerItems = [.. Enumerable.Range(0, CardCount).Select(i => Card(row, i))];

        // This small root fixes the magnifier's place on the panel. The screen is given only the
        // inner image's transform, so moving that leaves the root where it is.
        var glass = UIFactory.Element("MagnifyingRoot", panel.rectTransform);
        glass.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(10, 10));
        var magnifier = UIFactory.Image("Magnifying", glass, DialogArt.Load("Assets/GameResources/Art/Icons/icon_hint.png"));
        magnifier.rectTransform.sizeDelta = new Vector2(72, 72);
        dialog._magnifyingTrans = magnifier.rectTransform;

        var countTime = UIFactory.Label(CountTimeName, panel.rectTransform, string.Empty, 48, TextAlignment.MiddleCenter, Color.White);
        // Starts hidden and empty, but is still bound below so that the screen can reach it.
        countTime.gameObject.SetActive(false);

        var close = DialogTemplate.Button(panel.rectTransform, CloseButtonName, "X", new Vector2(110, 110), "Assets/GameResources/Art/Buttons/button_round_red_normal.png");
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(110, 110));
        // The close button is position 0, the card row 1 and the count-down text 2; a new part
        // belongs after these, or the later positions shift.
        bind.Bind(close);
        bind.Bind(layout);
        bind.Bind(countTime);

        var animator = content.Add<Animator>();
        // Both tracks last CloseAnimTime, the clip's own length, so the fade from 1 to 0 and the
        // shrink from 1 to 0.9 end together.
        animator.AddState(new AnimationClip(UIFinalEliminationLevelLoadingDialog.CloseAnimState, UIFinalEliminationLevelLoadingDialog.CloseAnimTime)
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, UIFinalEliminationLevelLoadingDialog.CloseAnimTime, 0))
            .Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1, UIFinalEliminationLevelLoadingDialog.CloseAnimTime, 0.9f)));
        dialog._dialogAnimator = animator;
        return dialog.gameObject;
    }

    private static PlayerItem Card(RectTransform row, int index)
    {
        var card = UIFactory.Element("PlayerItem_" + index, row);
        card.sizeDelta = CardSize;
        var item = card.Add<PlayerItem>();
        // Loaded once and used for both the background and the mask, which gives them the same
        // outline.
        var cardArt = DialogArt.Load("Assets/GameResources/Art/Panels/OtherPlayerInfoBoxSprite.png", new Vector4(48, 44, 48, 48));
        item._bg = UIFactory.Panel("Bg", card, cardArt, CardSize);
        item._bg.rectTransform.Stretch();
        item._bg.rectTransform.Add<FillAtlasSpriteUV1>();
        var frame = UIFactory.Image("HeadFrame", card, DialogArt.Load("Assets/GameResources/Art/Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(180, 180));
        // No picture yet. At 160 inside a 180 frame, both centred, the head leaves a border of 10
        // on each side.
        item._playerHead = UIFactory.RawImage("Head", frame.rectTransform, null);
        item._playerHead.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(160, 160));
        var spinner = UIFactory.Image("Loading", card, DialogArt.Load("Assets/GameResources/Art/Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(110, 110));
        // Hidden at first; the loader receives its transform just below.
        spinner.gameObject.SetActive(false);
        var loader = card.Add<ImageLoader>();
        loader._loadTrans = spinner.rectTransform;
        item._imageLoader = loader;
        // The searching text holds the place until a player's name is set.
        item._playerName = UIFactory.Label("Name", card, PlayerItem.SearchingName, 38, TextAlignment.MiddleCenter, Color.White);
        // Tags typed into a player's name appear as plain characters instead of changing the
        // label's style.
        item._playerName.richText = false;
        item._playerName.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(240, 60));
        // The card's own rounded art, darkened: a plain box would show square corners round the card.
        var mask = UIFactory.Panel("Mask", card, cardArt, CardSize);
        mask.color = Color.Black with { A = 0.25f };
        mask.rectTransform.Stretch();
        // The mask covers the whole card, so it must not catch pointer input.
        mask.raycastTarget = false;
        item._mask = mask.rectTransform;
        return item;
    }
}
