using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Animation;

/// <summary>
/// Relays the named alerts that clip events send ("OnAlert" with the alert name as argument) to
/// listeners per name, then to one general listener.
/// </summary>
public class AlertObservers : Behaviour
{
    private readonly Dictionary<string, List<Action>> _alertEvents = new(StringComparer.Ordinal);

    public Action<string>? OnAlertEvent { get; set; }

    public void Register(string name, Action callback)
    {
        if (!_alertEvents.TryGetValue(name, out var list)) _alertEvents[name] = list = new List<Action>(2);
        list.Add(callback);
    }

    public void OnAlert(string name)
    {
        if (_alertEvents.TryGetValue(name ?? "", out var list))
            for (int i = 0; i < list.Count; i++) list[i]();
        OnAlertEvent?.Invoke(name ?? "");
    }

    public void Dispose()
    {
        OnAlertEvent = null;
        _alertEvents.Clear();
    }
}
