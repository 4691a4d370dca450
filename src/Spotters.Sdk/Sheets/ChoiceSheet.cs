using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;

namespace Spotters.Sdk.Sheets;

/// <summary>
/// A platform's yes-or-no sheet: a dimmed screen over everything and a card with the platform's band, a question, a
/// note, and Cancel beside the accepting button. Either button removes the sheet and reports the choice once.
/// </summary>
public abstract class ChoiceSheet : Behaviour
{
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color s_ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color s_grey = new(0.86f, 0.87f, 0.9f);
    private static readonly Color s_noteInk = new(0.4f, 0.42f, 0.48f);

    private Action<bool>? _done;

    public string Question { get; private set; } = string.Empty;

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

    /// <summary>Puts a sheet drawn as <paramref name="look"/> says on screen; <paramref name="done"/> gets true for the
    /// accepting button, false for Cancel.</summary>
    protected static T Show<T>(in Look look, string question, Action<bool> done)
        where T : ChoiceSheet, new()
    {
        var canvas = UIFactory.Canvas(look.RootName, SortingLayer.CutScene, look.SortingOrder);
        World.Current.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.rectTransform;
        var sheet = canvas.gameObject.AddComponent<T>();
        sheet._done = done;
        sheet.Question = question;

        // The dim layer takes every tap, so nothing under the sheet reacts while it shows.
        UIFactory.Image("Dim", root, null, s_dim).rectTransform.Stretch();
        var card = UIFactory.Image("Card", root, null, look.Card);
        card.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, look.CardSize);
        var band = UIFactory.Image("Band", card.rectTransform, null, look.Brand);
        band.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(look.CardSize.X, 100));
        band.raycastTarget = false;
        UIFactory.Label("Title", band.rectTransform, look.Title, 44, TextAlignment.MiddleCenter, Color.White).rectTransform.Stretch();
        var text = UIFactory.Label(look.QuestionName, card.rectTransform, question, 46, TextAlignment.MiddleCenter, s_ink);
        text.richText = false;
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(0, look.QuestionY), new Vector2(look.TextWidth, 100));
        var note = UIFactory.Label("Note", card.rectTransform, look.Note, look.NoteSize, TextAlignment.MiddleCenter, s_noteInk);
        note.rectTransform.Place(new Vector2(0.5f), new Vector2(0, look.NoteY), new Vector2(look.TextWidth, look.NoteHeight));
        sheet.Button(card.rectTransform, look.CancelName, "Cancel", s_grey, s_ink, new Vector2(-look.Buttons.X, look.Buttons.Y), false);
        sheet.Button(card.rectTransform, look.AcceptName, look.AcceptLabel, look.Brand, Color.White, look.Buttons, true);
        return sheet;
    }

    private void Button(RectTransform parent, string name, string label, Color fill, Color ink, Vector2 position, bool accept)
    {
        var image = UIFactory.Image(name, parent, null, fill);
        image.rectTransform.Place(new Vector2(0.5f), position, new Vector2(320, 100));
        image.gameObject.AddComponent<SheetButton>().Pressed = () => Choose(accept);
        UIFactory.Label("Label", image.rectTransform, label, 38, TextAlignment.MiddleCenter, ink).rectTransform.Stretch();
    }

    /// <summary>What tells one platform's sheet from another's: names, colours, texts and where they sit on the card.
    /// <see cref="Buttons"/> is the accepting button's place; Cancel sits mirrored left of it.</summary>
    protected readonly record struct Look(
        string RootName, int SortingOrder, Color Card, Color Brand, Vector2 CardSize, string Title,
        string QuestionName, float QuestionY, float TextWidth, string Note, float NoteSize, float NoteY, float NoteHeight,
        string CancelName, string AcceptName, string AcceptLabel, Vector2 Buttons);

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
