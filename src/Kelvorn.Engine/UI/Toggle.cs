namespace Kelvorn.Engine.UI;

/// <summary>An on/off control; its graphic (a check mark) shows when on. In a group, one member is on at a time.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this, true);
        }
    }

    /// <summary>Changes the state without raising the value-changed event (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify, bool fromClick = false)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (fromClick && !value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this)) return;
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.SceneObject.SetActive(_isOn);
    }

    protected internal override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Set(!_isOn, true, fromClick: true);
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);
}
