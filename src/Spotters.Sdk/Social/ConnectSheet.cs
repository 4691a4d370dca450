using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Sdk.Sheets;

namespace Spotters.Sdk.Social;

/// <summary>
/// The login sheet: a dimmed screen over everything and a card asking "Connect as {name}?" with Continue and Cancel.
/// Either button removes the sheet and reports the choice once.
/// </summary>
public sealed class ConnectSheet : ChoiceSheet
{
    public const string RootName = "SocialConnectSheet";
    public const string ConnectButtonName = "SocialConnectButton";
    public const string CancelButtonName = "SocialCancelButton";
    public const string QuestionName = "SocialConnectQuestion";
    public const int SortingOrder = 2000;

    private static readonly Look s_look = new(
        RootName,
        SortingOrder,
        Card: new Color(0.97f, 0.97f, 0.99f),
        Brand: new Color(0.23f, 0.35f, 0.6f),
        CardSize: new Vector2(820, 470),
        Title: "Log in",
        QuestionName,
        QuestionY: 75,
        TextWidth: 760,
        Note: "Spotters will receive your name and profile picture.",
        NoteSize: 28,
        NoteY: -15,
        NoteHeight: 50,
        CancelButtonName,
        AcceptName: ConnectButtonName,
        AcceptLabel: "Continue",
        Buttons: new Vector2(190, -145));

    /// <summary>Puts the sheet on screen; <paramref name="done"/> gets true for Continue, false for Cancel.</summary>
    public static ConnectSheet Show(string accountName, Action<bool> done) =>
        Show<ConnectSheet>(s_look, $"Connect as {accountName}?", done);
}
