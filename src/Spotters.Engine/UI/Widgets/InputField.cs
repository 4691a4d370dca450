using System.Numerics;
using Spotters.Engine.Input;

namespace Spotters.Engine.UI;

/// <summary>
/// A single-line text box. A click focuses it (the caret goes to the end); while focused it takes the frame's typed
/// text, Backspace and Delete, the caret keys, Home and End, and Ctrl+V from the clipboard. Enter submits: it gives up
/// the focus (raising <see cref="onEndEdit"/>) and then raises <see cref="onSubmit"/>; Escape puts back the text it had when
/// focused; a press anywhere else ends the edit. Control characters and line breaks never enter the text, and with a
/// <see cref="characterLimit"/> (0: none) the text never grows past that many UTF-16 units, without splitting a pair.
/// The <see cref="placeholder"/> shows while the text is empty, and a blinking <see cref="caret"/> while focused.
/// </summary>
public sealed class InputField : UIBehaviour, IPointerDownHandler, IPointerClickHandler
{
    public const float DefaultCaretBlinkRate = 0.85f;
    public const float CaretWidth = 3f;

    private string m_Text = string.Empty;
    private string _textAtFocus = string.Empty;
    private int m_CharacterLimit;
    private int _caret;
    private float _scroll;
    private double _blinkStart;
    private long _pressFrame = -1;
    private float _appliedShift;
    private Text? m_TextComponent;

    /// <summary>The label that shows the text; laid out left-aligned on one line.</summary>
    public Text? textComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value is not null)
            {
                value.wrap = false;
                value.richText = false;
                value.alignment = Typography.TextAlignment.MiddleLeft;
            }

            RefreshView();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>A thin graphic placed at the caret while focused (the field sizes and moves it).</summary>
    public Graphic? caret { get; set; }

    /// <summary>Blinks per second half-period; 0 keeps the caret on.</summary>
    public float caretBlinkRate { get; set; } = DefaultCaretBlinkRate;

    public bool interactable { get; set; } = true;

    public bool readOnly { get; set; }

    public bool isFocused { get; private set; }

    /// <summary>Raised with the new text after every change by typing or through <see cref="text"/>.</summary>
    public event Action<string>? onValueChanged;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? onSubmit;

    /// <summary>Raised with the text whenever the field loses the focus (before <see cref="onSubmit"/> on Enter).</summary>
    public event Action<string>? onEndEdit;

    public string text
    {
        get => m_Text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit. Setting it cuts a longer text.</summary>
    public int characterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            SetText(m_Text, notify: true);
        }
    }

    /// <summary>The caret's place as a UTF-16 index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, m_Text.Length);
            if (_caret > 0 && _caret < m_Text.Length && char.IsLowSurrogate(m_Text[_caret]))
                _caret--;
            RestartBlink();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void SetOnlyValueChangedListener(Action<string>? listener) => onValueChanged = listener;

    public void SetOnlySubmitListener(Action<string>? listener) => onSubmit = listener;

    public void SetOnlyEndEditListener(Action<string>? listener) => onEndEdit = listener;

    /// <summary>Takes the keyboard focus (away from any other field).</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !interactable)
            return;
        var events = UIRoot.For(World).EventSystem;
        if (!ReferenceEquals(events.currentSelectedGameObject, gameObject))
            events.SetSelectedGameObject(gameObject);
        if (isFocused)
            return;
        isFocused = true;
        _textAtFocus = m_Text;
        _caret = m_Text.Length;
        RestartBlink();
        RefreshView();
    }

    /// <summary>Gives up the focus and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        isFocused = false;
        var events = UIRoot.For(World).EventSystem;
        if (ReferenceEquals(events.currentSelectedGameObject, gameObject))
            events.SetSelectedGameObject(null);
        RefreshView();
        Raise(onEndEdit, nameof(onEndEdit));
    }

    public void OnPointerDown(PointerEventData eventData) => _pressFrame = World.Time.FrameCount;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Primary)
            ActivateInputField();
    }

    protected internal override void OnEnable() => RefreshView();

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        RefreshView();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        isFocused = false;
        _pressFrame = -1;
    }

    protected internal override void Update()
    {
        if (!isFocused)
            return;
        if (!ReferenceEquals(UIRoot.For(World).EventSystem.currentSelectedGameObject, gameObject) || !interactable)
        {
            DeactivateInputField();
            return;
        }

        var input = World.Input;
        if (input.WasKeyPressed(Keys.Escape))
        {
            SetText(_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }

        if (!readOnly)
            Edit(input);
        if (input.WasKeyPressed(Keys.Enter) || input.WasKeyPressed(Keys.KeypadEnter))
        {
            // The focus goes first, so a submit handler may take it back (a console waiting for the next line).
            DeactivateInputField();
            Raise(onSubmit, nameof(onSubmit));
        }
    }

    protected internal override void LateUpdate()
    {
        // A press that did not land on this field ends the edit.
        if (isFocused && World.Input.WasPressed(PointerButton.Primary) && _pressFrame != World.Time.FrameCount)
            DeactivateInputField();
        RefreshView();
    }

    private void Edit(InputState input)
    {
        var control = input.IsKeyDown(Keys.LeftControl) || input.IsKeyDown(Keys.RightControl);
        if (control && input.WasKeyPressed(Keys.V))
            Insert(World.Clipboard.GetText());
        else if (input.TypedText is { Length: > 0 } typed && !control)
            Insert(typed);

        if (input.WasKeyPressedOrRepeated(Keys.Backspace) && _caret > 0)
        {
            var from = _caret - (_caret >= 2 && char.IsSurrogatePair(m_Text[_caret - 2], m_Text[_caret - 1]) ? 2 : 1);
            Replace(from, _caret - from, string.Empty);
        }

        if (input.WasKeyPressedOrRepeated(Keys.Delete) && _caret < m_Text.Length)
            Replace(_caret, char.IsSurrogatePair(m_Text, _caret) ? 2 : 1, string.Empty);
        if (input.WasKeyPressedOrRepeated(Keys.Left))
            caretPosition = _caret - 1;
        if (input.WasKeyPressedOrRepeated(Keys.Right))
            caretPosition = _caret + (_caret < m_Text.Length && char.IsSurrogatePair(m_Text, _caret) ? 2 : 1);
        if (input.WasKeyPressed(Keys.Home))
            caretPosition = 0;
        if (input.WasKeyPressed(Keys.End))
            caretPosition = m_Text.Length;
    }

    private void Insert(string typed)
    {
        var room = m_CharacterLimit > 0 ? m_CharacterLimit - m_Text.Length : int.MaxValue;
        var accepted = Accept(typed, room);
        if (accepted.Length > 0)
            Replace(_caret, 0, accepted);
    }

    private void Replace(int start, int length, string with)
    {
        var next = string.Concat(m_Text.AsSpan(0, start), with, m_Text.AsSpan(start + length));
        _caret = start + with.Length;
        SetText(next, notify: true);
        RestartBlink();
    }

    private void SetText(string? value, bool notify)
    {
        var limit = m_CharacterLimit > 0 ? m_CharacterLimit : int.MaxValue;
        var next = Accept(value ?? string.Empty, limit);
        if (string.Equals(next, m_Text, StringComparison.Ordinal))
            return;
        m_Text = next;
        _caret = Math.Min(_caret, m_Text.Length);
        RefreshView();
        if (notify)
            Raise(onValueChanged, nameof(onValueChanged));
    }

    /// <summary>The part of <paramref name="s"/> a single line may hold, at most <paramref name="room"/> units, pairs kept whole.</summary>
    private static string Accept(string s, int room)
    {
        var kept = new System.Text.StringBuilder(Math.Min(s.Length, Math.Max(room, 0)));
        for (var i = 0; i < s.Length && kept.Length < room; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                if (kept.Length + 2 > room)
                    break;
                kept.Append(c).Append(s[++i]);
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    private void RestartBlink() => _blinkStart = World.Time.RealtimeSinceStartup;

    /// <summary>Shows text or placeholder and places the caret, scrolling the text so the caret stays inside. The
    /// label and the caret are children of one clipped text area.</summary>
    private void RefreshView()
    {
        if (m_TextComponent is not { } label || !label.Alive())
            return;
        label.text = m_Text;
        if (placeholder is { } p && p.Alive())
            p.enabled = m_Text.Length == 0;

        var labelRt = label.rectTransform;
        var area = labelRt.parent as RectTransform ?? labelRt;
        var width = area.rect.width;
        var caretX = PrefixWidth(label, _caret);
        var textWidth = PrefixWidth(label, m_Text.Length);
        if (caretX - _scroll > width - CaretWidth)
            _scroll = caretX - width + CaretWidth;
        if (caretX < _scroll)
            _scroll = caretX;
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, textWidth - width + CaretWidth));
        var anchored = labelRt.anchoredPosition;
        var shift = -_scroll - _appliedShift;
        labelRt.anchoredPosition = anchored with { X = anchored.X + shift };
        _appliedShift = -_scroll;

        if (caret is not { } c || !c.Alive())
            return;
        var on = isFocused && (caretBlinkRate <= 0 || ((int)((World.Time.RealtimeSinceStartup - _blinkStart) / caretBlinkRate) % 2) == 0);
        c.enabled = on;
        var rt = c.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(CaretWidth, label.fontSize * 1.2f);
        var labelLeft = labelRt.localPosition.X + labelRt.rect.xMin - area.rect.xMin;
        rt.anchoredPosition = new Vector2(labelLeft + caretX, 0);
    }

    private static float PrefixWidth(Text label, int length)
    {
        if (label.font is not { } font)
            return 0f;
        var width = 0f;
        var s = label.text;
        for (var i = 0; i < length && i < s.Length; i++)
        {
            var codepoint = char.IsSurrogatePair(s, i) ? char.ConvertToUtf32(s[i], s[++i]) : s[i];
            width += font.Advance(codepoint, label.fontSize);
        }

        return width;
    }

    private void Raise(Action<string>? handler, string name)
    {
        try
        {
            handler?.Invoke(m_Text);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[InputField] '{gameObject.name}' {name}");
        }
    }
}
