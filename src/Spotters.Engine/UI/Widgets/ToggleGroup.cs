namespace Spotters.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on. Toggles join while they are active and enabled. Unless
/// <see cref="allowSwitchOff"/>, one toggle is always on: the first to join when none is.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> m_Toggles = [];

    public bool allowSwitchOff { get; set; }

    /// <summary>The toggles that joined, in joining order.</summary>
    public IReadOnlyList<Toggle> Toggles => m_Toggles;

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!m_Toggles.Contains(toggle))
            throw new ArgumentException($"Toggle '{toggle.gameObject.name}' is not part of ToggleGroup '{gameObject.name}'", nameof(toggle));
        foreach (var other in m_Toggles.ToArray())
        {
            if (ReferenceEquals(other, toggle))
                continue;
            if (sendCallback)
                other.isOn = false;
            else
                other.SetIsOnWithoutNotify(false);
        }
    }

    public void RegisterToggle(Toggle toggle)
    {
        if (!m_Toggles.Contains(toggle))
            m_Toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => m_Toggles.Remove(toggle);

    public bool AnyTogglesOn() => m_Toggles.Exists(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => m_Toggles.Where(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => m_Toggles.Find(t => t.isOn);

    /// <summary>Switches every toggle off, even when the group does not allow it.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray())
            {
                if (sendCallback)
                    t.isOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>One toggle on when switching off is not allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && m_Toggles.Count != 0)
            m_Toggles[0].isOn = true;
        var first = GetFirstActiveToggle();
        foreach (var t in m_Toggles.ToArray())
        {
            if (t.isOn && !ReferenceEquals(t, first))
                t.isOn = false;
        }
    }

    protected internal override void OnEnable() => EnsureValidState();

    protected internal override void Start() => EnsureValidState();

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // The copy's toggles join it when they wake; the template's stay with the template.
        m_Toggles = [];
    }
}
