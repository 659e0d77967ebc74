/*
 * Tracks the toggles that joined through Toggle.Group and turns the others off when one turns on.
 * Toggle.Set updates its own state before calling NotifyOn, and consults IsOnlyOn before a click
 * turns a toggle off.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        // Loops by index because listeners run inside Set and may change the list.
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on && _toggles[i].IsOn) _toggles[i].Set(false, notify);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Walks a copy, since toggles that were on are removed and re-added at the end.
        foreach (var t in _toggles.ToArray()) if (t.IsOn) { _toggles.Remove(t); t.Set(false, notify); _toggles.Add(t); }
    }
}
