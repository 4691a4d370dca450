using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Sdk.Store;

/// <summary>
/// The store's purchase sheet: a dimmed screen over everything and a card asking "Buy {title} for {price}?" with Buy
/// and Cancel, and a line saying the store is simulated. Either button removes the sheet and reports the choice once.
/// </summary>
public sealed class PurchaseSheet : Behaviour
{
    public const string RootName = "StorePurchaseSheet";
    public const string BuyButtonName = "StoreBuyButton";
    public const string CancelButtonName = "StoreCancelButton";
    public const string QuestionName = "StorePurchaseQuestion";
    public const string NoMoneyText = "Simulated store: no real money moves and nothing leaves this computer.";
    public const int SortingOrder = 2100;

    private static readonly Color s_dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color s_card = new(0.98f, 0.98f, 0.97f);
    private static readonly Color s_brand = new(0.1f, 0.52f, 0.36f);
    private static readonly Color s_ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color s_grey = new(0.86f, 0.87f, 0.9f);

    private Action<bool>? _done;

    public string Question { get; private set; } = string.Empty;

    /// <summary>Puts the sheet on screen; <paramref name="done"/> gets true for Buy, false for Cancel.</summary>
    public static PurchaseSheet Show(string title, string price, Action<bool> done)
    {
        var canvas = UIFactory.Canvas(RootName, SortingLayer.CutScene, SortingOrder);
        World.Current.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.rectTransform;
        var sheet = canvas.gameObject.AddComponent<PurchaseSheet>();
        sheet._done = done;
        sheet.Question = $"Buy {title} for {price}?";

        // The dim layer takes every tap, so nothing under the sheet reacts while it shows.
        UIFactory.Image("Dim", root, null, s_dim).rectTransform.Stretch();
        var card = UIFactory.Image("Card", root, null, s_card);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(860, 500));
        var band = UIFactory.Image("Band", card.rectTransform, null, s_brand);
        band.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(860, 100));
        band.raycastTarget = false;
        UIFactory.Label("Title", band.rectTransform, "Store", 44, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();
        var question = UIFactory.Label(QuestionName, card.rectTransform, sheet.Question, 46, TextAlignment.MiddleCenter, s_ink);
        question.richText = false;
        question.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 85), new Vector2(800, 100));
        var note = UIFactory.Label("Note", card.rectTransform, NoMoneyText, 26, TextAlignment.MiddleCenter, new Color(0.4f, 0.42f, 0.48f));
        note.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -5), new Vector2(800, 60));
        sheet.Button(card.rectTransform, CancelButtonName, "Cancel", s_grey, s_ink, new Vector2(-200, -150), false);
        sheet.Button(card.rectTransform, BuyButtonName, "Buy", s_brand, Color.White, new Vector2(200, -150), true);
        return sheet;
    }

    /// <summary>Ends the sheet as the player's choice would, once.</summary>
    public void Choose(bool buy)
    {
        var done = _done;
        _done = null;
        if (done is null)
            return;
        World.Destroy(gameObject);
        done(buy);
    }

    private void Button(RectTransform parent, string name, string label, Color fill, Color ink, Vector2 position, bool buy)
    {
        var image = UIFactory.Image(name, parent, null, fill);
        image.rectTransform.Place(new Vector2(0.5f), position, new Vector2(320, 100));
        image.gameObject.AddComponent<SheetButton>().Pressed = () => Choose(buy);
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
