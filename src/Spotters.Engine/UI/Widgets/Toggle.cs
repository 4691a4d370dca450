using Spotters.Engine.Input;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

/// <summary>How a toggle's checkmark follows its state.</summary>
public enum ToggleTransition
{
    /// <summary>The checkmark shows or hides at once.</summary>
    None,

    /// <summary>The checkmark fades in or out over <see cref="Toggle.FadeDuration"/>.</summary>
    Fade,
}

/// <summary>
/// An on/off switch. A primary click on an active, interactable toggle flips <see cref="isOn"/>; the checkmark
/// <see cref="graphic"/> is shown while on; <see cref="onValueChanged"/> reports every change made by a click or by
/// <see cref="isOn"/> (not by <see cref="SetIsOnWithoutNotify"/>). In a <see cref="ToggleGroup"/> at most one toggle
/// is on, and unless the group allows switching off, the one that is on stays on when clicked. The
/// <see cref="targetGraphic"/> (the background) is tinted pressed and disabled like a button.
/// </summary>
public sealed class Toggle : UIBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float FadeDuration = 0.1f;

    private bool m_IsOn;
    private bool m_Interactable = true;
    private bool _pressed;
    private ToggleGroup? m_Group;
    private Graphic? _targetGraphic;
    private Graphic? _graphic;

    /// <summary>The background, tinted by the press and interactable state.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            RefreshTint(instant: true);
        }
    }

    /// <summary>The checkmark, visible while on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            PlayEffect(instant: true);
        }
    }

    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    public Color normalColor { get; set; } = Color.White;

    public Color pressedColor { get; set; } = new(0.78431374f, 0.78431374f, 0.78431374f);

    public Color disabledColor { get; set; } = new(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f);

    /// <summary>Raised with the new state after a change through a click or <see cref="isOn"/>.</summary>
    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, sendCallback: true);
    }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            RefreshTint(instant: false);
        }
    }

    /// <summary>The group this toggle belongs to; setting it moves the toggle (and, when on, switches the group's other toggles off).</summary>
    public ToggleGroup? group
    {
        get => m_Group;
        set => SetToggleGroup(value, setMemberValue: true);
    }

    /// <summary>Replaces every code listener of <see cref="onValueChanged"/> with <paramref name="listener"/>.</summary>
    public void SetOnlyValueChangedListener(Action<bool>? listener) => onValueChanged = listener;

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public bool IsInteractable() => m_Interactable && isActiveAndEnabled;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary || !IsInteractable())
            return;
        isOn = !isOn;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary || !IsInteractable())
            return;
        _pressed = true;
        RefreshTint(instant: false);
    }

    public void OnPointerUp(PointerEventData eventData) => Unpress();

    public void OnPointerExit(PointerEventData eventData) => Unpress();

    protected internal override void OnEnable()
    {
        SetToggleGroup(m_Group, setMemberValue: false);
        PlayEffect(instant: true);
        RefreshTint(instant: true);
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        SetToggleGroup(null, setMemberValue: false);
    }

    protected internal override void OnDestroy()
    {
        m_Group?.UnregisterToggle(this);
        base.OnDestroy();
    }

    private void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value)
            return;
        m_IsOn = value;
        if (m_Group is not null && m_Group.isActiveAndEnabled && isActiveAndEnabled)
        {
            // A group that may not be empty keeps its last toggle on.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }

        PlayEffect(toggleTransition == ToggleTransition.None);
        if (!sendCallback)
            return;
        try
        {
            onValueChanged?.Invoke(m_IsOn);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Toggle] '{gameObject.name}' onValueChanged");
        }
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        m_Group?.UnregisterToggle(this);
        if (setMemberValue)
            m_Group = newGroup;
        if (newGroup is not null && isActiveAndEnabled)
        {
            newGroup.RegisterToggle(this);
            if (m_IsOn)
                newGroup.NotifyToggleOn(this);
        }
    }

    private void PlayEffect(bool instant)
    {
        if (_graphic is null || !_graphic.Alive())
            return;
        _graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant || !isActiveAndEnabled ? 0f : FadeDuration, ignoreTimeScale: true);
    }

    private void Unpress()
    {
        if (!_pressed)
            return;
        _pressed = false;
        RefreshTint(instant: false);
    }

    private void RefreshTint(bool instant)
    {
        if (_targetGraphic is null || !_targetGraphic.Alive())
            return;
        var tint = !m_Interactable ? disabledColor : _pressed ? pressedColor : normalColor;
        _targetGraphic.CrossFadeColor(tint, instant ? 0f : FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
