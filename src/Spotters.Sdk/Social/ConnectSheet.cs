using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Sdk.Social;

/// <summary>
/// The login sheet: a dimmed screen over everything and a card asking "Connect as {name}?" with Continue and Cancel.
/// Either button removes the sheet and reports the choice once.
/// </summary>
public sealed class ConnectSheet : Behaviour
{
    public const string RootName = "SocialConnectSheet";
    public const string ConnectButtonName = "SocialConnectButton";
    public const string CancelButtonName = "SocialCancelButton";
    public const string QuestionName = "SocialConnectQuestion";
    public const int SortingOrder = 2000;

    private static readonly Color s_dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color s_card = new(0.97f, 0.97f, 0.99f);
    private static readonly Color s_brand = new(0.23f, 0.35f, 0.6f);
    private static readonly Color s_ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color s_grey = new(0.86f, 0.87f, 0.9f);

    private Action<bool>? _done;

    public string Question { get; private set; } = string.Empty;

    /// <summary>Puts the sheet on screen; <paramref name="done"/> gets true for Continue, false for Cancel.</summary>
    public static ConnectSheet Show(string accountName, Action<bool> done)
    {
        var canvas = UIFactory.Canvas(RootName, SortingLayer.CutScene, SortingOrder);
        World.Current.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.rectTransform;
        var sheet = canvas.gameObject.AddComponent<ConnectSheet>();
        sheet._done = done;
        sheet.Question = $"Connect as {accountName}?";

        // The dim layer takes every tap, so nothing under the sheet reacts while it shows.
        UIFactory.Image("Dim", root, null, s_dim).rectTransform.Stretch();
        var card = UIFactory.Image("Card", root, null, s_card);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(820, 470));
        var band = UIFactory.Image("Band", card.rectTransform, null, s_brand);
        band.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(820, 100));
        band.raycastTarget = false;
        UIFactory.Label("Title", band.rectTransform, "Log in", 44, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();
        var question = UIFactory.Label(QuestionName, card.rectTransform, sheet.Question, 46, TextAlignment.MiddleCenter, s_ink);
        question.richText = false;
        question.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 75), new Vector2(760, 100));
        var note = UIFactory.Label("Note", card.rectTransform, "Spotters will receive your name and profile picture.", 28, TextAlignment.MiddleCenter, new Color(0.4f, 0.42f, 0.48f));
        note.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -15), new Vector2(760, 50));
        sheet.Button(card.rectTransform, CancelButtonName, "Cancel", s_grey, s_ink, new Vector2(-190, -145), false);
        sheet.Button(card.rectTransform, ConnectButtonName, "Continue", s_brand, Color.White, new Vector2(190, -145), true);
        return sheet;
    }

    /// <summary>Ends the sheet as the player's choice would, once.</summary>
    public void Choose(bool accept)
    {
        var done = _done;
        _done = null;
        if (done is null)
            return;
        World.Destroy(gameObject);
        done(accept);
    }

    private void Button(RectTransform parent, string name, string label, Color fill, Color ink, Vector2 position, bool accept)
    {
        var image = UIFactory.Image(name, parent, null, fill);
        image.rectTransform.Place(new Vector2(0.5f), position, new Vector2(320, 100));
        image.gameObject.AddComponent<SheetButton>().Pressed = () => Choose(accept);
        UIFactory.Label("Label", image.rectTransform, label, 38, TextAlignment.MiddleCenter, ink).rectTransform.Stretch();
    }

    private sealed class SheetButton : UIBehaviour, IPointerClickHandler
    {
        public Action? Pressed { get; set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (eventData.button == PointerButton.Primary)
                Pressed?.Invoke();
        }
    }
}
