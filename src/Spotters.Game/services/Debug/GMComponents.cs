using System.Collections;
using Spotters.Engine;

namespace Spotters.Game.Services.Debug;

/// <summary>The GM button: toggles the GM dialog; the dialog starts hidden one frame after start-up.</summary>
public sealed class GMButton : Behaviour
{
    /// <summary>The dialog object the button shows and hides.</summary>
    public GameObject? GmDialog { get; set; }

    /// <summary>The view layer wires its button's click here.</summary>
    public void OnClickDebugButton()
    {
        if (GmDialog is null)
            return;
        GmDialog.SetActive(!GmDialog.activeSelf);
    }

    protected override void Start() => _ = StartCoroutine(HideAfterAFrame());

    private IEnumerator HideAfterAFrame()
    {
        yield return null;
        GmDialog?.SetActive(false);
    }
}

/// <summary>The GM command box: runs "status" once, then every command submitted, keeping one result line each.</summary>
public sealed class GMCommandInputDialog : Behaviour
{
    private bool _ranStatus;

    /// <summary>Results shown so far (input, reply), oldest first.</summary>
    public List<GMCommandItem> Items { get; } = [];

    /// <summary>Called for each new result line so the view can draw it.</summary>
    public event Action<GMCommandItem>? ItemAdded;

    public string Input { get; set; } = string.Empty;

    public void InvokeGMCommand()
    {
        var input = Input;
        var result = GMMoudle.Call(input);
        Log.Info("GMCommand: " + result);
        if (!string.Equals(result, GMMoudle.CommandNotFound, StringComparison.Ordinal))
        {
            var item = new GMCommandItem();
            item.Init(input, result ?? string.Empty);
            Items.Add(item);
            ItemAdded?.Invoke(item);
        }

        Input = string.Empty;
    }

    protected override void Start()
    {
        if (_ranStatus)
            return;
        _ranStatus = true;
        Input = "status";
        InvokeGMCommand();
    }
}

/// <summary>One result line of the GM box; confirming it runs its command again.</summary>
public sealed class GMCommandItem
{
    public string CommandInput { get; private set; } = string.Empty;

    public string CommandResult { get; private set; } = string.Empty;

    public void Init(string commandInput, string commandResult)
    {
        CommandInput = commandInput;
        CommandResult = commandResult;
    }

    public void Confirm()
    {
        Log.Info("GMCommand: " + CommandInput);
        _ = GMMoudle.Call(CommandInput);
    }
}
