using System.Collections;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;

namespace Spotters.Game.Services.Debug;

/// <summary>
/// The GM button: shows the GM dialog (with the debug window in full-window mode) or hides it. It takes the button on
/// its object at creation; on its first frame it binds the click, and one frame later hides the dialog.
/// </summary>
public sealed class GMButton : Behaviour
{
    private UIButtonPro? _button;

    /// <summary>The GM command dialog the button shows and hides.</summary>
    public GameObject? GmDialog { get; set; }

    /// <summary>The debug window the dialog lives in.</summary>
    public DebugWindow? debugger { get; set; }

    public void OnClickDebugButton()
    {
        if (GmDialog is null)
            return;
        if (!GmDialog.activeSelf)
        {
            debugger?.SetFullWindow(true);
            GmDialog.SetActive(true);
        }
        else
        {
            GmDialog.SetActive(false);
        }
    }

    protected override void Awake() => _button = GetComponent<UIButtonPro>();

    protected override void Start() => _ = StartCoroutine(BindThenHide());

    private IEnumerator BindThenHide()
    {
        _button?.RemoveAllAddListener(OnClickDebugButton);
        yield return null;
        GmDialog?.SetActive(false);
    }
}

/// <summary>
/// The GM command box: an input field, a run button and a list of result lines. On its first frame it runs "status"
/// (no command, so no line), then every command run by the button or submitted with Enter, adding a result line for
/// each command found.
/// </summary>
public sealed class GMCommandInputDialog : Behaviour
{
    private InputField? _input;
    private UIButtonPro? _button;

    /// <summary>The template of one result line (kept hidden).</summary>
    public GMCommandItem? CommandItem { get; set; }

    /// <summary>Where result lines go.</summary>
    public Transform? CommandRoot { get; set; }

    /// <summary>Result lines shown so far, oldest first.</summary>
    public List<GMCommandItem> Items { get; } = [];

    public InputField? Input => _input;

    public void InvokeGMCommand()
    {
        var input = _input?.text ?? string.Empty;
        var result = GMMoudle.Call(input);
        Log.Info("GMCommand: " + result);
        if (!string.Equals(result, GMMoudle.CommandNotFound, StringComparison.Ordinal) && CommandItem is not null)
        {
            var line = World.Instantiate(CommandItem.gameObject, CommandRoot ?? transform).GetComponent<GMCommandItem>()!;
            line.gameObject.SetActive(true);
            line.Init(input, result ?? string.Empty);
            Items.Add(line);
        }

        if (_input is not null)
            _input.text = string.Empty;
    }

    protected override void Start()
    {
        _input = GetComponentInChildren<InputField>(includeInactive: true);
        _button = GetComponentInChildren<UIButtonPro>(includeInactive: true);
        _button?.RemoveAllAddListener(InvokeGMCommand);
        _input?.SetOnlySubmitListener(_ => RunSubmitted());
        if (_input is null)
            return;
        _input.text = "status";
        InvokeGMCommand();
    }

    // The field gives up the focus on Enter; a console keeps it for the next command.
    private void RunSubmitted()
    {
        InvokeGMCommand();
        _input?.ActivateInputField();
    }
}

/// <summary>One result line of the GM box; its confirm button runs the command again (the reply is dropped).</summary>
public sealed class GMCommandItem : Behaviour
{
    public Text? ResultText { get; set; }

    public UIButtonPro? ConfirmButton { get; set; }

    public string CommandInput { get; private set; } = string.Empty;

    public string CommandResult { get; private set; } = string.Empty;

    public void Init(string commandInput, string commandResult)
    {
        CommandInput = commandInput;
        CommandResult = commandResult;
        if (ResultText is not null)
            ResultText.text = commandResult;
        ConfirmButton?.RemoveAllAddListener(Confirm);
    }

    public void Confirm()
    {
        Log.Info("GMCommand: " + CommandInput);
        _ = GMMoudle.Call(CommandInput);
    }
}
