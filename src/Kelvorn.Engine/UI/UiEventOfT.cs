namespace Kelvorn.Engine.UI;

/// <summary>A list of listeners taking a value; a throwing listener is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception ex) { Kelvorn.Engine.App.Log.Exception("UI event listener", ex); }
        }
    }
}
