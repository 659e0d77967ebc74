/*
 * Keeps the fighter's recovery items for a match and drives the two buttons that use and switch
 * them. Configure replaces the list, Change moves the current index, and Use removes the used
 * category and reports the item. The index goes back to 0 whenever the list is replaced or
 * shrinks, which keeps it valid for the icon lookup.
 */
using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Match;

/// <summary>One recovery item the fighter brought into the match.</summary>
[Serializable]
public class RecoveryItemData
{
    public int itemId;
    public int category;

    public RecoveryItemData() { }

    public RecoveryItemData(int itemId, int category)
    {
        this.itemId = itemId;
        this.category = category;
    }
}

/// <summary>
/// The recovery items of the button panel: the execute button shows the current item and uses it (every
/// item of its category goes, the server is told), the switch button steps to the next.
/// </summary>
public class GameplayInventory : Behaviour
{
    public ButtonConfiguration? executeButton;
    public ButtonConfiguration? switchButton;
    private readonly List<RecoveryItemData> _tempRecoveryItems = new();
    private int _tempIndex;

    private static GameplayInventory? _instance;

    /// <summary>
    /// Prefers the instance stored by Initialize; when that is not alive, it searches the current
    /// host's scenes, and gives null without a host.
    /// </summary>
    public static GameplayInventory? Instance =>
        Alive.Is(_instance) ? _instance
        : Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<GameplayInventory>() : null;

    public ButtonConfiguration? ExecuteButton => executeButton;
    public ButtonConfiguration? SwitchButton => switchButton;
    public IReadOnlyList<RecoveryItemData> Items => _tempRecoveryItems;
    public int CurrentIndex => _tempIndex;

    /// <summary>Sends the use of an item; the fighter's hub by default.</summary>
    public Action<int>? sendUse;

    public void Initialize() => _instance = this;

    public void Configure(IEnumerable<RecoveryItemData> items)
    {
        _tempRecoveryItems.Clear();
        _tempRecoveryItems.AddRange(items);
        _tempIndex = 0;
        if (_tempRecoveryItems.Count == 0)
        {
            ResetUI();
            return;
        }
        executeButton?.Enable(true);
        executeButton?.SetInteractable(true);
        executeButton?.SetIcon(Sprite(_tempRecoveryItems[0].itemId));
        if (_tempRecoveryItems.Count > 1)
        {
            switchButton?.Enable(true);
            switchButton?.SetInteractable(true);
        }
    }

    public void ResetUI()
    {
        // Only the buttons change here; the list and index stay as they are.
        foreach (var b in new[] { executeButton, switchButton })
        {
            b?.Enable(false);
            b?.SetInteractable(false);
        }
    }

    public void Change()
    {
        if (_tempRecoveryItems.Count == 0) return;
        // Wraps round at the end: with three items, index 2 becomes (2 + 1) % 3 = 0.
        _tempIndex = (_tempIndex + 1) % _tempRecoveryItems.Count;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (_tempRecoveryItems.Count == 0) ResetUI();
        else executeButton?.SetIcon(Sprite(_tempRecoveryItems[_tempIndex].itemId));
    }

    public void Use()
    {
        if (_tempRecoveryItems.Count == 0) return;
        // Taken before the removal, because its id is still needed for the send below.
        var item = _tempRecoveryItems[_tempIndex];
        // With categories 1, 1, 2 and the first item current, both items of category 1 go and one
        // item remains.
        _tempRecoveryItems.RemoveAll(i => i.category == item.category);
        // The old index may now lie past the end, and UpdateUI reads the list with it.
        _tempIndex = 0;
        UpdateUI();
        (sendUse ?? SendUse)(item.itemId);
        // With one item left there is nothing to switch to, so the button stops responding but is
        // not disabled through Enable.
        if (_tempRecoveryItems.Count == 1) switchButton?.SetInteractable(false);
        else if (_tempRecoveryItems.Count == 0) ResetUI();
    }

    private void SendUse(int itemId)
    {
        int own = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>()?.NetworkId ?? 0;
        // The local fighter is the one carrying the client's own network id; if none is found,
        // nothing is sent.
        var fighter = Host.Scenes.FindAllActive<Kelvorn.Game.Net.OnInstantiate>().FirstOrDefault(f => f.NetworkId == own && !f.IsDestroyed);
        fighter?.SceneObject.GetComponent<Kelvorn.Game.Net.RPCS>()?.UseItem(itemId);
    }

    /// <summary>
    /// The sprite key is the id in culture-independent digits, so item 12 looks up "item_12".
    /// </summary>
    private static Kelvorn.Engine.Graphics.Sprite? Sprite(int itemId) =>
        Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.spriteDatabase.GetSprite("item_" + itemId.ToString(CultureInfo.InvariantCulture)) : null;
}
