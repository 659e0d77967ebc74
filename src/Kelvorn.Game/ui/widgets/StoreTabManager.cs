/*
 * Runs a bar of text tabs: titles them, binds their clicks and tracks the selected one. Initialize
 * stores the callback and wires the tabs; a tap then goes through OnClickTab, which reorders the
 * tabs, swaps backgrounds and reports the index. SetSelectedTab changes only the look and reports
 * nothing. AllowSelectTab blocks taps and OnInputTab, but not direct calls to OnClickTab.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A bar of text tabs with one selected; reports the selection and whether the user tapped.</summary>
public class StoreTabManager : Behaviour
{
    [Serializable]
    public class Tab
    {
        public string tittleHash = "";
        public StoreTab? storeTab;
    }

    public SceneObject? root;
    public Sprite? notSelectedTab;
    public Sprite? selectedTab;
    public Tab? lastSelectedTab;
    public bool AllowSelectTab = true;
    public List<Tab> tabs = new();
    public Action<int, bool>? onSelect;
    public bool Initialized;
    public bool useTranslate;

    /// <summary>
    /// Titles are matched to tabs by position, and surplus ones on either side are ignored. The raw
    /// title is shown first; Wire replaces it when translation is on and yields a non-empty text.
    /// </summary>
    public void Initialize(Action<int, bool>? onSelect, bool useTranslate, params string[] tittles)
    {
        for (int i = 0; i < tabs.Count && i < tittles.Length; i++)
        {
            tabs[i].tittleHash = tittles[i];
            tabs[i].storeTab?.SetTittle(tittles[i]);
        }
        // Has to be set before Wire, which reads it through TextOf.
        this.useTranslate = useTranslate;
        Initialized = true;
        this.onSelect = onSelect;
        Wire();
    }

    public void Initialize(Action<int, bool>? onSelect)
    {
        Initialized = true;
        this.onSelect = onSelect;
        Wire();
    }

    private string TextOf(Tab tab) => useTranslate ? TranslateHandler.GetMessage(tab.tittleHash, "") : tab.tittleHash;

    private void Wire()
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            string text = TextOf(tab);
            if (string.IsNullOrEmpty(text) || tab.storeTab == null) continue;
            // A copy for each pass: the click handlers would otherwise share i, which equals
            // tabs.Count by the time of a tap.
            int position = i;
            tab.storeTab.Configure(text, () =>
            {
                if (AllowSelectTab) OnClickTab(position, true);
            });
        }
    }

    public void OnClickTab(int index, bool input)
    {
        if (index < 0 || index >= tabs.Count) return;
        // Puts the tabs back in list order first, so the one raised earlier returns to its place.
        for (int i = 0; i < tabs.Count; i++) tabs[i].storeTab?.ButtonTransform?.SetSiblingIndex(i);
        tabs[index].storeTab?.Evidence();
        SetSelectedTab(index);
        onSelect?.Invoke(index, input);
    }

    public void OnInputTab(int index)
    {
        if (AllowSelectTab) OnClickTab(index, true);
    }

    public void SetSelectedTab(int index)
    {
        if (index < 0 || index >= tabs.Count) return;
        // The old tab is reset before the new one is marked, so selecting the same tab again still
        // ends with the selected sprite.
        lastSelectedTab?.storeTab?.ChangeBackground(notSelectedTab);
        tabs[index].storeTab?.ChangeBackground(selectedTab);
        lastSelectedTab = tabs[index];
    }

    public Tab? GetTab(string hash)
    {
        foreach (var tab in tabs)
            if (tab.tittleHash == hash) return tab;
        return null;
    }

    /// <summary>Translates the titles again (after a language switch).</summary>
    public void UpdateTittle()
    {
        foreach (var tab in tabs)
        {
            string text = TextOf(tab);
            if (!string.IsNullOrEmpty(text)) tab.storeTab?.SetTittle(text);
        }
    }

    public void SetInteractable(bool arg)
    {
        foreach (var tab in tabs) tab.storeTab?.SetInteractable(arg);
    }

    public void Show(bool arg) => root?.SetActive(arg);
}
