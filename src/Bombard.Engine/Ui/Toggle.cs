using Bombard.Engine.Scene;

namespace Bombard.Engine.Ui;

/// <summary>
/// An on/off switch (tabs, check boxes). Toggles sharing a non-zero <see cref="Group"/> act as radio
/// buttons: turning one on turns the others off, and clicking the one that is on leaves it on. Every change
/// of <see cref="IsOn"/>, by click or by code, runs the <see cref="OnChanged"/> listeners of that toggle.
/// <see cref="Checkmark"/>, when set, is shown exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Component, IUiClickable
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Radio group number; 0 = not grouped.</summary>
    public int Group { get; set; }

    /// <summary>Whether a grouped toggle that is on may be clicked off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    public bool Interactable { get; set; } = true;

    public SceneObject? Checkmark { get; set; }

    /// <summary>Listeners of changes; forms clear and set them when they are enabled.</summary>
    public UiEvent OnChanged { get; private set; } = new();

    [ThreadStatic] private static Toggle? _current;

    /// <summary>The toggle whose listeners are running (listeners take no arguments). Per thread, like the frame.</summary>
    public static Toggle? Current => _current;

    protected override void OnEnable() => ShowCheckmark();

    protected override void AfterClone() => OnChanged = new UiEvent();

    /// <summary>Sets the state; with <paramref name="notify"/> false the listeners are not called.</summary>
    public void Set(bool on, bool notify = true)
    {
        if (_isOn == on) return;
        _isOn = on;
        ShowCheckmark();
        if (on && Group != 0) SwitchOffOthers(notify);
        if (notify) Notify();
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } c && c.ActiveSelf != _isOn) c.SetActive(_isOn);
    }

    private void Notify()
    {
        var previous = _current;
        _current = this;
        try { OnChanged.Invoke(ex => Owner.World?.ReportException(ex, this)); }
        finally { _current = previous; }
    }

    private void SwitchOffOthers(bool notify)
    {
        if (Owner?.World is not { } world || UiSystem.Of(world) is not { } ui) return;
        foreach (var other in ui.Root.GetComponentsInChildren<Toggle>(includeInactive: true))
            if (other != this && other.Group == Group && other._isOn) other.Set(false, notify);
    }

    void IUiClickable.OnPointerClick()
    {
        if (!Interactable) return;
        if (_isOn && Group != 0 && !AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    void IUiClickable.SetPointerState(bool hovered, bool pressed) { }
}
