/*
 * Lets the player choose an avatar and reach the name dialog. OnInit clones one PlayerHeadItem per
 * built-in avatar from a hidden template and starts the social item. A tap on a built-in avatar
 * writes its id to the user data, whose OnPlayerHeadChanged event comes back to this dialog, and
 * the dialog then redraws the marks together. OnRecycle undoes OnInit, so the two must alternate:
 * a second OnInit without it would add ten more items and a second event handler. BuildTemplate
 * makes the object tree and sets the fields the other methods use.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Setting;

/// <summary>
/// The profile dialog: the player's name (edited in the name dialog), the ten built-in avatars and the social picture.
/// The name is drawn again whenever the dialog is back on top.
/// </summary>
public sealed class UIEditProfileDialog : DialogBase
{
    public const int HeadCount = 10;
    public const string EditButtonName = "ProfileEditNameButton";
    public const string CloseButtonName = "ProfileCloseButton";
    public const string ContinueButtonName = "ProfileContinueButton";
    public const string NameTextName = "ProfileName";
    public const string HeadItemName = "PlayerHeadItem";
    public const string FBHeadItemName = "PlayerFBHeadItem";

    public UIButtonPro? _editButton;
    public UIButtonPro? _closeButton;
    public UIButtonPro? _continueButton;
    public Text? _playerNameText;
    public RectTransform? _headItemParent;
    public PlayerHeadItem? _headItemTemplate;
    public PlayerFBHeadItem? _fbHeadItem;

    /// <summary>
    /// The clones made by OnInit, owned by this dialog and destroyed in OnRecycle; an item's index
    /// equals its avatar id.
    /// </summary>
    private readonly List<PlayerHeadItem> _headItems = [];

    public IReadOnlyList<PlayerHeadItem> HeadItems => _headItems;

    public PlayerFBHeadItem? FBHeadItem => _fbHeadItem;

    public string From { get; private set; } = string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // User data of another type, or null, gives an empty origin.
        From = (userData as UIEditProfileViewModel)?.From ?? string.Empty;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowProfilePage).ShowProfilePage(From).Send();
        RefreshName();
        _fbHeadItem?.Init();
        if (_headItemTemplate is not null && _headItemParent is not null)
        {
            // Ids run from 0 to 9 and also end the object names, PlayerHeadItem_0 to
            // PlayerHeadItem_9.
            for (var id = 0; id < HeadCount; id++)
            {
                var item = Objects.Instantiate(_headItemTemplate.gameObject, _headItemParent, worldPositionStays: false).GetComponent<PlayerHeadItem>()!;
                item.gameObject.name = HeadItemName + "_" + id;
                // The template is inactive and so is its copy, which must be switched on to be
                // seen.
                item.gameObject.SetActive(true);
                item.Init(id);
                _headItems.Add(item);
            }
        }

        _editButton?.onClick = OnEditButtonClicked;
        _closeButton?.onClick = Close;
        _continueButton?.onClick = Close;
        if (GameService.Instance.UserData is { } user)
            user.OnPlayerHeadChanged += OnPlayerHeadChanged;
    }

    /// <summary>
    /// Detaches from the user data, which would otherwise go on calling a closed dialog, and
    /// destroys the clones. UserData must still be the object that OnInit subscribed to.
    /// </summary>
    public override void OnRecycle()
    {
        base.OnRecycle();
        if (GameService.Instance.UserData is { } user)
            user.OnPlayerHeadChanged -= OnPlayerHeadChanged;
        _fbHeadItem?.OnRecycle();
        foreach (var item in _headItems)
            World.Destroy(item.gameObject);
        // Emptied along with the destroyed objects, so the next OnInit starts again at index 0 and
        // no refresh meets a dead item.
        _headItems.Clear();
        foreach (var button in new[] { _editButton, _closeButton, _continueButton })
            button?.onClick = null;
    }

    /// <summary>
    /// The name dialog stores a new name without raising an event this dialog listens to, so the
    /// text is read again on return.
    /// </summary>
    public override void OnReveal()
    {
        base.OnReveal();
        RefreshName();
    }

    /// <summary>
    /// Handled like OnReveal, so the name is fresh whichever of the two calls brings the dialog
    /// back.
    /// </summary>
    public override void OnResume()
    {
        base.OnResume();
        RefreshName();
    }

    public void OnEditButtonClicked() => UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIEditPlayerNameDialog, null);

    /// <summary>
    /// Gives the new id to the clones, so at most one keeps its mark: for id 3, item 3 is on and
    /// the other nine are off. The social item takes no id and reads the user data again, so the
    /// new id must be stored before the event is raised.
    /// </summary>
    private void OnPlayerHeadChanged(int headId)
    {
        foreach (var item in _headItems)
            item.RefreshSelect(headId);
        _fbHeadItem?.RefreshItem();
    }

    // Names are the player's own text: drawn as typed, never read as markup.
    private void RefreshName() => _playerNameText?.text = GameService.Instance.UserData?.PlayerName ?? string.Empty;

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIEditProfileDialog>(parent, DialogID.DialogID_UIEditProfileDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1240, 900)).rectTransform;
        SettingArt.Title(panel, "Profile");
        dialog._closeButton = SettingArt.CloseButton(panel);
        dialog._closeButton.gameObject.name = CloseButtonName;

        var nameBox = UIFactory.Panel("NameBox", panel, DialogArt.Load(SettingArt.Art + "Panels/panel_inset.png", new Vector4(30)), new Vector2(640, 100));
        nameBox.rectTransform.Place(new Vector2(0.5f), new Vector2(-40, 270), new Vector2(640, 100));
        nameBox.raycastTarget = false;
        dialog._playerNameText = UIFactory.Label(NameTextName, nameBox.rectTransform, string.Empty, 46, TextAlignment.MiddleCenter, SettingArt.Ink);
        dialog._playerNameText.richText = false;
        dialog._playerNameText.wrap = false;
        dialog._playerNameText.rectTransform.Stretch();
        dialog._editButton = SettingArt.RoundButton(panel, EditButtonName, "icon_edit.png", new Vector2(340, 270), 100, "button_round_blue_normal.png");

        // The social picture first, then the ten avatars in two rows of five.
        var grid = UIFactory.Element("HeadItems", panel);
        grid.Place(new Vector2(0.5f), new Vector2(90, 20), new Vector2(900, 360));
        var layout = grid.Add<GridLayoutGroup>();
        // Five cells and four gaps fill the grid's width: 5 times 160 plus 4 times 25 is 900. Two
        // rows take 2 times 160 plus 30, or 350 of the 360 height. Check these sums when changing
        // HeadCount or the cell size.
        layout.cellSize = new Vector2(160, 160);
        layout.spacing = new Vector2(25, 30);
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 5;
        dialog._headItemParent = grid;
        dialog._fbHeadItem = BuildFBItem(panel);
        // The template hangs beside the grid and not in it, so it takes up no cell.
        dialog._headItemTemplate = BuildHeadItem(panel);
        dialog._headItemTemplate.gameObject.SetActive(false);

        dialog._continueButton = DialogTemplate.Button(panel, ContinueButtonName, "Continue", new Vector2(380, 120));
        dialog._continueButton.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -330), new Vector2(380, 120));
        return dialog.gameObject;
    }

    /// <summary>
    /// Keeps the parts under one root, because OnInit copies that root once per avatar. The spinner
    /// that SettingArt.Head returns is ignored and stays hidden.
    /// </summary>
    private static PlayerHeadItem BuildHeadItem(RectTransform panel)
    {
        var rt = UIFactory.Element(HeadItemName, panel);
        rt.sizeDelta = new Vector2(160, 160);
        var item = rt.Add<PlayerHeadItem>();
        var (picture, _) = SettingArt.Head(rt, "Head", Vector2.Zero, 150);
        item._head = picture;
        item._selectSwitcher = Selection(rt);
        // Added after the art and stretched over the item, so the whole square takes the tap.
        item._button = UIFactory.Element("TapArea", rt).Stretch().Add<NonDrawingGraphic>();
        return item;
    }

    /// <summary>
    /// Builds the social item to the left of the grid: it spans -555 to -385 across, and the grid
    /// starts at -360. Which of hint, picture, spinner and badge is visible is left to
    /// PlayerFBHeadItem.RefreshItem.
    /// </summary>
    private static PlayerFBHeadItem BuildFBItem(RectTransform panel)
    {
        var rt = UIFactory.Element(FBHeadItemName, panel);
        rt.Place(new Vector2(0.5f), new Vector2(-470, 115), new Vector2(170, 170));
        var item = rt.Add<PlayerFBHeadItem>();
        var back = UIFactory.Image("Back", rt, DialogArt.Load(SettingArt.Art + "Buttons/button_round_blue_normal.png"));
        back.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(160, 160));
        back.raycastTarget = false;
        var hint = UIFactory.Label("LoginHint", back.rectTransform, "Log in", 34, TextAlignment.MiddleCenter, Color.White);
        hint.rectTransform.Stretch();
        item._loginHint = hint.rectTransform;
        var (picture, loading) = SettingArt.Head(rt, "Head", Vector2.Zero, 150);
        item._head = picture;
        item._loadingHead = loading;
        item._selectSwitcher = Selection(rt);
        // The logged-in mark: a small blue badge with the player icon, apart from the selection tick.
        var mark = UIFactory.Image("LoginedTag", rt, DialogArt.Load(SettingArt.Art + "Buttons/button_round_blue_normal.png"));
        mark.rectTransform.Place(new Vector2(0, 0), new Vector2(30, 30), new Vector2(58, 58));
        mark.raycastTarget = false;
        SettingArt.Icon(mark.rectTransform, "icon_player.png", 38);
        item._loginedTag = mark.rectTransform;
        item._button = UIFactory.Element("TapArea", rt).Stretch().Add<NonDrawingGraphic>();
        var caption = UIFactory.Label("Caption", rt, "Social", 28, TextAlignment.MiddleCenter, SettingArt.Ink);
        caption.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -24), new Vector2(200, 40));
        return item;
    }

    /// <summary>
    /// Builds the selection mark for both kinds of item. The switcher drives the ring object alone,
    /// and the tick follows because it is the ring's child. The mark starts off and stays so until
    /// the item's first refresh.
    /// </summary>
    private static Switcher Selection(RectTransform item)
    {
        var ring = UIFactory.Image("Selected", item, DialogArt.Load(SettingArt.Art + "Avatars/avatar_frame.png"), new Color(1f, 0.78f, 0.2f));
        ring.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(176, 176));
        ring.raycastTarget = false;
        var tick = SettingArt.Icon(item, "icon_check.png", 50);
        tick.rectTransform.Place(new Vector2(1, 1), new Vector2(-22, -22), new Vector2(50, 50));
        // Placed against the item's corner first and moved under the ring afterwards with its
        // world position kept; placed after the move, the offset would count from the 176-wide
        // ring instead.
        tick.transform.SetParent(ring.transform, worldPositionStays: true);
        var switcher = item.Add<Switcher>();
        switcher._on = ring.gameObject;
        switcher.IsOn = false;
        return switcher;
    }
}
