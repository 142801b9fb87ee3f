using System.Numerics;

namespace QuasarRain.Engine.UI;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or
/// dragging along it, or by left/right while selected (up/down still navigate). With
/// <see cref="WholeNumbers"/> the value snaps to whole steps.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    /// <summary>The keyboard step when not whole numbers, as a fraction of the range.</summary>
    public float KeyStep = 0.1f;
    /// <summary>Stretched from the left to the value (anchors are set by the slider).</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    /// <summary>Sets the value (clamped and snapped), raising the event only when asked and when it changes.</summary>
    public void Set(float value, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged?.Invoke(value);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0);
            HandleRect.AnchorMax = new Vector2(t, 1);
            HandleRect.AnchoredPosition = Vector2.Zero;
            HandleRect.SizeDelta = new Vector2(HandleRect.SizeDelta.X, 0);
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable() && !e.Simulated) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 position)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.WorldRect;
        if (r.Width <= 0) return;
        NormalizedValue = Math.Clamp((position.X - r.X) / r.Width, 0, 1);
    }

    public override void OnMove(MoveDirection direction)
    {
        if (!IsInteractable() || direction is MoveDirection.Up or MoveDirection.Down)
        {
            base.OnMove(direction);
            return;
        }
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * KeyStep;
        Value = _value + (direction == MoveDirection.Right ? step : -step);
    }
}

/// <summary>
/// Single-line text entry (gift codes): press or submit to start editing, type, Backspace deletes,
/// Enter ends. Characters come from the frame's typed text; the length limit and an optional filter
/// keep out what does not belong.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private readonly System.Text.StringBuilder _buffer = new();
    private string _text = "";
    private int _editStartFrame = -1;

    /// <summary>The text element that shows the value (and the caret while editing).</summary>
    public Text? TextComponent;
    /// <summary>Shown while the value is empty.</summary>
    public Text? Placeholder;
    /// <summary>The most characters kept; 0 for no limit.</summary>
    public int CharacterLimit;
    /// <summary>Typed characters turned to upper case (codes read better so).</summary>
    public bool UpperCase;
    /// <summary>Returns false for characters to refuse; null accepts every printable one.</summary>
    public Func<char, bool>? CharacterFilter;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    public bool IsEditing { get; private set; }

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Refresh();
            OnValueChanged?.Invoke(_text);
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) BeginEdit();
    }

    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        // The Enter that began this edit must not end it in the same frame.
        if (IsEditing) { if (Runtime.Current.Time.FrameCount != _editStartFrame) EndEdit(); }
        else BeginEdit();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (IsEditing) EndEdit();
    }

    public void BeginEdit()
    {
        if (IsEditing) return;
        IsEditing = true;
        _editStartFrame = Runtime.Current.Time.FrameCount;
        Refresh();
    }

    public void EndEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        Refresh();
        OnEndEdit?.Invoke(_text);
    }

    protected override void OnFrame()
    {
        if (!IsEditing) return;
        var input = Runtime.Current.Input;
        var typed = input.TypedText;
        bool backspace = input.WasPressed(Key.Backspace);
        if (typed.Length == 0 && !backspace) return;
        _buffer.Clear();
        _buffer.Append(_text);
        if (backspace && _buffer.Length > 0) _buffer.Length--;
        foreach (char raw in typed)
        {
            char c = UpperCase ? char.ToUpperInvariant(raw) : raw;
            if (CharacterLimit > 0 && _buffer.Length >= CharacterLimit) break;
            if (char.IsControl(c) || (CharacterFilter is not null && !CharacterFilter(c))) continue;
            _buffer.Append(c);
        }
        Value = _buffer.ToString();
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = IsEditing ? _text + "_" : _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0 && !IsEditing;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        Refresh();
    }
}
