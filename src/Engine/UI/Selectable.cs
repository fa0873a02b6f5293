using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>A list of parameterless listeners (a button's click).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners;

    /// <summary>Creates an event with its own listener list.</summary>
    public UiEvent() : this(new List<Action>()) { }
    internal UiEvent(List<Action> listeners) { _listeners = listeners; }

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener (the same one twice is called twice).</summary>
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes the last registration of a listener; nothing when absent.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Calls the listeners in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A list of listeners that take a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners;

    /// <summary>Creates an event with its own listener list.</summary>
    public UiEvent() : this(new List<Action<T>>()) { }
    internal UiEvent(List<Action<T>> listeners) { _listeners = listeners; }

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;
    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    /// <summary>Removes the last registration of a listener; nothing when absent.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Calls the listeners in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    /// <summary>No change.</summary>
    None,
    /// <summary>Multiplies the target graphic's colour by the pressed or disabled tint.</summary>
    ColorTint,
}

/// <summary>
/// Base of the widgets that take presses. A press on any raycast target on this node or below it goes to
/// the nearest selectable above it; a selectable that is not interactable takes the press and does nothing.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private Graphic? _target;

    /// <summary>Whether it reacts to presses (a canvas group above can also switch it off).</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }
    /// <summary>The graphic tinted while pressed or disabled (default: the graphic on the same node).</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target == null && NodeOrNull != null) { _target = GetComponent<Graphic>(); if (_target != null) _target.TintSource = this; }
            return _target;
        }
        set
        {
            if (_target != null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            if (value != null) value.TintSource = this;
        }
    }
    /// <summary>How the state shows.</summary>
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    /// <summary>Tint while pressed with the pointer over it.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    /// <summary>Tint while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>True while a press that began on it is held with the pointer over it.</summary>
    public bool IsPressed => Canvas.PressedSelectable == this && PointerInside;
    internal bool PointerInside;

    /// <summary>The tint its target graphic shows now.</summary>
    public Color CurrentTint
        => Transition == SelectableTransition.None ? Color.White
        : !IsInteractable() ? DisabledTint
        : IsPressed ? PressedTint
        : Color.White;

    /// <summary>True when interactable, active, enabled and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>The node's rect transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();

    /// <inheritdoc/>
    protected internal override void Awake() => _ = TargetGraphic;

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
    internal virtual void PointerUp(Vector2 screen) { }
    internal virtual void PointerClick() { }
}

/// <summary>A push button: a press and release over it calls <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    // the listeners live in a list field so that cloning a template gives the copy its own, remapped list
    private List<Action> _clickListeners = new();
    private UiEvent _onClick;

    /// <summary>Creates a button without listeners.</summary>
    public Button() { _onClick = new UiEvent(_clickListeners); }

    /// <summary>Raised by a click (press and release over the button while interactable).</summary>
    public UiEvent OnClick => _onClick;

    /// <summary>Acts as if clicked when interactable (the built-in player and tests use the pointer instead).</summary>
    public void Press() { if (IsInteractable()) _onClick.Invoke(); }

    internal override void PointerClick() => _onClick.Invoke();

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => _onClick = new UiEvent(_clickListeners);
}

/// <summary>An on/off switch; a click flips it. In a group at most one is on.</summary>
public sealed class Toggle : Selectable
{
    private List<Action<bool>> _changeListeners = new();
    private UiEvent<bool> _onValueChanged;
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Creates a toggle that is off.</summary>
    public Toggle() { _onValueChanged = new UiEvent<bool>(_changeListeners); }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged => _onValueChanged;
    /// <summary>The graphic shown while on (its component is enabled exactly when on).</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>The state; setting a different one raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group in which only one toggle is on.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            value?.Add(this);
            if (_isOn) value?.TurnedOn(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowState(); return; }
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify && _fromClick) { ShowState(); return; }
        _isOn = value;
        ShowState();
        if (value) _group?.TurnedOn(this);
        if (notify) _onValueChanged.Invoke(value);
    }

    private bool _fromClick;

    internal override void PointerClick()
    {
        _fromClick = true;
        try { IsOn = !_isOn; } finally { _fromClick = false; }
    }

    private void ShowState() { if (Checkmark != null) Checkmark.Enabled = _isOn; }

    /// <inheritdoc/>
    protected internal override void Awake() { base.Awake(); ShowState(); }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source)
    {
        _onValueChanged = new UiEvent<bool>(_changeListeners);
        // a group outside the cloned subtree gains the copy; a cloned group already lists it
        _group?.Add(this);
    }

    internal ToggleGroup? GroupField => _group;

    /// <inheritdoc/>
    protected internal override void OnDestroy() => _group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether a click may turn the only toggle that is on off.</summary>
    public bool AllowSwitchOff { get; set; }
    /// <summary>The toggles of the group.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;
    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.All(o => o == t || !o.IsOn);

    internal void TurnedOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => _toggles.RemoveAll(t => t.GroupField != this);
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    /// <summary>Minimum at the left.</summary>
    LeftToRight,
    /// <summary>Minimum at the right.</summary>
    RightToLeft,
    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,
    /// <summary>Minimum at the top.</summary>
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, shown by a fill rectangle and a handle, dragged by the pointer.</summary>
public sealed class Slider : Selectable
{
    private List<Action<float>> _changeListeners = new();
    private UiEvent<float> _onValueChanged;
    private float _min, _max = 1f, _value;
    private bool _whole;
    private RectTransform? _fill, _handle;

    /// <summary>Creates a slider over 0–1 at 0.</summary>
    public Slider() { _onValueChanged = new UiEvent<float>(_changeListeners); }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged => _onValueChanged;
    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>The lowest value.</summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    /// <summary>The highest value.</summary>
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }
    /// <summary>The value, clamped to the range (and rounded with whole numbers); a change raises the event.</summary>
    public float Value { get => _value; set => Set(value, true); }
    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }
    /// <summary>The rectangle stretched from the minimum end to the value.</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    /// <summary>The rectangle placed at the value.</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Mathf.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) _onValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fill != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            _fill.AnchorMin = min; _fill.AnchorMax = max;
        }
        if (_handle != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at); Set(ref max, axis, at);
            _handle.AnchorMin = min; _handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    // the rectangle over which the pointer maps to the range: the handle's or fill's container, else the slider
    private RectTransform TrackRect
        => _handle?.Node.Parent?.GetComponent<RectTransform>()
        ?? _fill?.Node.Parent?.GetComponent<RectTransform>()
        ?? RectTransform;

    internal override void PointerDown(Vector2 screen) => DragTo(screen);
    internal override void PointerDrag(Vector2 screen) => DragTo(screen);

    private void DragTo(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        float t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => _onValueChanged = new UiEvent<float>(_changeListeners);
}
