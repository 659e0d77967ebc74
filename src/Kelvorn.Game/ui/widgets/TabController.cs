using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A row of icon tabs that forwards the tapped slot's index.</summary>
public class TabController : Behaviour
{
    public List<TabSlot> tabs = new();
    public Action<int>? onSelectTab;

    public void Initialize(Action<int>? onSelectTab)
    {
        this.onSelectTab = onSelectTab;
        foreach (var slot in tabs) slot.Initialize(i => this.onSelectTab?.Invoke(i));
    }

    /// <summary>Resets every slot, then gives slot i icon i; extra icons (more than slots) are ignored.</summary>
    public void Configure(List<Sprite?> icons)
    {
        Dispose();
        for (int i = 0; i < icons.Count && i < tabs.Count; i++) tabs[i].Configure(icons[i]);
    }

    public void Dispose()
    {
        foreach (var slot in tabs) slot.Dispose();
    }

    public void DisableHighlighted()
    {
        foreach (var slot in tabs) slot.Highlight = false;
    }

    public TabSlot? GetTab(int index)
    {
        foreach (var slot in tabs)
            if (slot.index == index) return slot;
        return null;
    }
}
