using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Circular;

/// <summary>Raised with the content index of the clicked box.</summary>
public sealed class ListBoxClickEvent
{
    private readonly UiEvent<int> _event = new();

    public void AddListener(Action<int> listener) => _event.AddListener(listener);

    public void RemoveListener(Action<int> listener) => _event.RemoveListener(listener);

    public void Invoke(int contentId) => _event.Invoke(contentId);
}
