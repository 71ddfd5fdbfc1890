namespace Throttlevale.UI;

/// <summary>An on/off control: a click flips it; its <see cref="Graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;
    private UIEvent<bool>? _onValueChanged;

    public UIEvent<bool> OnValueChanged => UIEvents.Of(ref _onValueChanged, this);

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowMark();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without running the listeners (the group still keeps its one toggle on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group that keeps one toggle on at a time.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this, true);
            }
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ToggleGroup? group = _group;
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // In a group without switching off, the last toggle on stays on.
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowMark();
        if (notify) UIEvents.Raise(_onValueChanged, this, _isOn);
    }

    private void ShowMark()
    {
        if (_graphic is not null && !_graphic.IsDestroyed) _graphic.GameObject.SetActive(_isOn);
    }
}

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/>, exactly one once any is on.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            Toggle other = _toggles[i];
            if (other == toggle) continue;
            if (sendCallback) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return true;
        return false;
    }

    public Toggle? FirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (sendCallback) _toggles[i].IsOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    protected override void Start()
    {
        // Several on at start: the first stays on. None on without switching off: the first turns on.
        Toggle? first = FirstActiveToggle();
        if (first is not null) NotifyToggleOn(first, false);
        else if (!AllowSwitchOff && _toggles.Count > 0) _toggles[0].SetIsOnWithoutNotify(true);
    }
}
