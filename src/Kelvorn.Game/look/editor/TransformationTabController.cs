using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The customization menus' tabs of stored transformation outfits, one per position up to maxSlots.</summary>
public class TransformationTabController : Singleton<TransformationTabController>
{
    public int maxSlots = 4;
    public Action<int>? onClickEvent;
    private readonly List<TransformationTab> _tabs = new();

    public float VisibleHeight { get; set; } = 300;
    public float ContentHeight { get; private set; }
    public UserOutfitInventory? Outfits { get; set; }
    public Preferences? Store { get; set; }

    public IReadOnlyList<TransformationTab> Tabs => _tabs;

    public void Configure()
    {
        Dispose();
        var outfits = Outfits ?? UserOutfitInventory.Instance;
        var prefs = Store ?? Host.Preferences;
        for (int i = 0; i < maxSlots; i++)
        {
            var tab = _tabs.FirstOrDefault(t => !t.Enabled);
            if (tab == null) { tab = new TransformationTab(); _tabs.Add(tab); }
            bool has = outfits != null && outfits.GetInventory(1, i).Pieces != null;
            var name = has ? prefs.GetString(CharacterManager.TransformationNameKey + "0" + i, "") : "";
            tab.Configure(i, has, name, (_, index) => onClickEvent?.Invoke(index));
        }
        int n = maxSlots;
        ContentHeight = n * 30 + (n >= (int)(VisibleHeight / 30) ? (n - 1) * 2 : 0);
    }

    public void SetHighlight(int position)
    {
        foreach (var t in _tabs) t.SetHighlight(t.Enabled && t.index == position);
    }

    public void DisableHighlight() { foreach (var t in _tabs) t.SetHighlight(false); }

    public void SelectFirst() => onClickEvent?.Invoke(0);

    public void Dispose() { foreach (var t in _tabs) if (t.Enabled) t.Dispose(); }
}
