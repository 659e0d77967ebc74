namespace Kelvorn.Engine.UI;

/// <summary>A list of listeners called in order; a throwing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception ex) { Kelvorn.Engine.App.Log.Exception("UI event listener", ex); }
        }
    }
}
