namespace Spotters.Game.UI.Dialogs;

/// <summary>A logic object that can drive a dialog's visibility; offered to dialogs, used by none yet.</summary>
public abstract class UIDialogLogic
{
    protected bool m_Available;
    protected bool m_Visible;

    public DialogBase? Dialog { get; private set; }

    public bool Available => m_Available;

    /// <summary>Available and shown; setting a new value while available shows or hides the dialog's object.</summary>
    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available || m_Visible == value)
                return;
            m_Visible = value;
            Dialog?.gameObject.SetActive(value);
        }
    }

    public virtual void OnInit(object? userData, DialogBase dialog) => Dialog = dialog;

    public virtual void OnOpen(object? userData)
    {
        m_Available = true;
        if (!m_Visible)
            Visible = true;
    }

    public virtual void OnClose()
    {
        if (m_Available && m_Visible)
            Visible = false;
        m_Available = false;
    }

    public virtual void OnCover()
    {
    }

    public virtual void OnReveal()
    {
    }

    public virtual void OnPause()
    {
        if (m_Available && m_Visible)
            Visible = false;
    }

    public virtual void OnResume()
    {
        if (m_Available && !m_Visible)
            Visible = true;
    }

    public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }
}

/// <summary>The logic object that adds nothing.</summary>
public sealed class DefaultEmptyDialogLogic : UIDialogLogic
{
}
