/*
 * Logs dialog life-cycle hooks by name so that a test can compare their order. Each override also
 * calls its base, so the normal dialog behaviour still runs; OnInit and OnClose are logged before
 * that call, the other named hooks after it.
 */
using Spotters.Engine;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Tests.UI.Dialogs;

/// <summary>A dialog that writes down every hook it receives.</summary>
public class RecordingDialog : DialogBase
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Counted apart from Calls, so the number of frames run doesn't alter the log.
    /// </summary>
    public int Updates { get; private set; }

    /// <summary>
    /// Stays -1 until OnOpen, which reads the depth before the base method runs.
    /// </summary>
    public int DepthAtOpen { get; private set; } = -1;

    /// <summary>
    /// When set, OnRecycle throws only after the base has recycled and the call is logged.
    /// </summary>
    public bool ThrowOnRecycle { get; set; }

    public override void OnInit(object? userData)
    {
        // Written first: the base initialisation ends by binding.
        Calls.Add("OnInit");
        base.OnInit(userData);
    }

    protected override void GetBindComponents(GameObject go)
    {
        base.GetBindComponents(go);
        Calls.Add("GetBindComponents");
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        Calls.Add("OnRecycle");
        if (ThrowOnRecycle)
            throw new InvalidOperationException("recycle failed");
    }

    public override void OnOpen(object? userData)
    {
        DepthAtOpen = Depth;
        base.OnOpen(userData);
        Calls.Add("OnOpen");
    }

    public override void OnClose()
    {
        Calls.Add("OnClose");
        base.OnClose();
    }

    public override void OnCover()
    {
        base.OnCover();
        Calls.Add("OnCover");
    }

    public override void OnReveal()
    {
        base.OnReveal();
        Calls.Add("OnReveal");
    }

    public override void OnPause()
    {
        base.OnPause();
        Calls.Add("OnPause");
    }

    public override void OnResume()
    {
        base.OnResume();
        Calls.Add("OnResume");
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Updates++;
    }
}

/// <summary>Another class, for typed look-ups.</summary>
public sealed class OtherDialog : RecordingDialog
{
}
