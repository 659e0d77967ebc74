/*
 * Keeps a column of reusable tabs in step with the stored transformation outfits and reports the
 * clicked position through onClickEvent. Configure frees the tabs in use, then fills one per
 * position with its name and whether an outfit exists. Highlighting is separate: Configure leaves
 * the tabs unhighlighted, and a click only raises the event.
 */
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;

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

    public const float TabHeight = 30, TabSpacing = 2;

    /// <summary>Width of a drawn tab.</summary>
    public float TabWidth { get; set; } = 110;

    /// <summary>Where the tabs are drawn, one under the other; without it they work without showing anything.</summary>
    public Kelvorn.Engine.Scene.Transform? Content { get; set; }

    private TransformationTab NewTab()
    {
        var tab = new TransformationTab();
        if (Content != null)
        {
            tab.View = EditorSlotView.Create(Content, "TransformationTab", new System.Numerics.Vector2(TabWidth, TabHeight), withText: true);
            // Tabs step down by 32, so the third lies at y 64.
            tab.View.Place(new System.Numerics.Vector2(0, _tabs.Count * (TabHeight + TabSpacing)));
        }
        _tabs.Add(tab);
        return tab;
    }

    public void Configure()
    {
        Dispose();
        var outfits = Outfits ?? UserOutfitInventory.Instance;
        var prefs = Store ?? Host.Preferences;
        for (int i = 0; i < maxSlots; i++)
        {
            var tab = _tabs.FirstOrDefault(t => !t.Enabled) ?? NewTab();
            // Only null Pieces count as no outfit; an empty collection still counts as one.
            bool has = outfits != null && outfits.GetInventory(1, i).Pieces != null;
            // Position 2 reads the name key followed by "02".
            var name = has ? prefs.GetString(CharacterManager.TransformationNameKey + "0" + i, "") : "";
            tab.Configure(i, has, name, (_, index) => onClickEvent?.Invoke(index));
        }
        int n = maxSlots;
        // Spacing counts only once the tabs could fill the visible height. With 300 visible the
        // limit is 10 tabs: 4 give 120, while 10 give 300 + 18 = 318.
        ContentHeight = n * TabHeight + (n >= (int)(VisibleHeight / TabHeight) ? (n - 1) * TabSpacing : 0);
    }

    public void SetHighlight(int position)
    {
        // A position that no enabled tab has clears the highlight everywhere.
        foreach (var t in _tabs) t.SetHighlight(t.Enabled && t.index == position);
    }

    public void DisableHighlight() { foreach (var t in _tabs) t.SetHighlight(false); }

    public void SelectFirst() => onClickEvent?.Invoke(0);

    public void Dispose() { foreach (var t in _tabs) if (t.Enabled) t.Dispose(); }
}
