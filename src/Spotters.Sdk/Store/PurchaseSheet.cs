using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Sdk.Sheets;

namespace Spotters.Sdk.Store;

/// <summary>
/// The store's purchase sheet: a dimmed screen over everything and a card asking "Buy {title} for {price}?" with Buy
/// and Cancel, and a line saying the store is simulated. Either button removes the sheet and reports the choice once.
/// </summary>
public sealed class PurchaseSheet : ChoiceSheet
{
    public const string RootName = "StorePurchaseSheet";
    public const string BuyButtonName = "StoreBuyButton";
    public const string CancelButtonName = "StoreCancelButton";
    public const string QuestionName = "StorePurchaseQuestion";
    public const string NoMoneyText = "Simulated store: no real money moves and nothing leaves this computer.";
    public const int SortingOrder = 2100;

    private static readonly Look s_look = new(
        RootName,
        SortingOrder,
        Card: new Color(0.98f, 0.98f, 0.97f),
        Brand: new Color(0.1f, 0.52f, 0.36f),
        CardSize: new Vector2(860, 500),
        Title: "Store",
        QuestionName,
        QuestionY: 85,
        TextWidth: 800,
        Note: NoMoneyText,
        NoteSize: 26,
        NoteY: -5,
        NoteHeight: 60,
        CancelButtonName,
        AcceptName: BuyButtonName,
        AcceptLabel: "Buy",
        Buttons: new Vector2(200, -150));

    /// <summary>Puts the sheet on screen; <paramref name="done"/> gets true for Buy, false for Cancel.</summary>
    public static PurchaseSheet Show(string title, string price, Action<bool> done) =>
        Show<PurchaseSheet>(s_look, $"Buy {title} for {price}?", done);
}
