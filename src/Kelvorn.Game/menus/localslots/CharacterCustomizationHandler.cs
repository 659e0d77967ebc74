using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// The outfit tab of the local-slot customization screen: the outfit editor over the slot's race with
/// the optional pieces the tab offers; locked pieces are bought with the plain item purchase. Saving
/// and previewing go to the screen through its two callbacks.
/// </summary>
public class CharacterCustomizationHandler : Behaviour, IWindow, ICharacterCustomizationInventory
{
    public Button? saveButton, versionButton, deepButton;
    public PaintableElementManager? paintableElementManager;
    public CustomSpriteDatabase customSpriteDatabase = new();
    public CharacterCustomizationManager? characterCustomizationManager;
    /// <summary>Shows a change on the figure without saving it.</summary>
    public Action<BodyProperty, List<InventoryElement>, string>? onUpdateCharacterFeedback;
    /// <summary>Stores the edited outfit for the step being edited.</summary>
    public Action<BodyProperty, List<InventoryElement>>? onSaveInventory;
    public Action<ItemType, ItemLayer>? onSelectTab;
    public int _tempTransformationIndex;
    public BodyProperty? tempBodyProperty;
    /// <summary>The optional pieces the tab offers.</summary>
    public List<DBOptionalOutfitItem> xxx = new();
    public int windowId;
    private bool _wired;

    public int WindowId => windowId;

    public void EnableWindow(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data)
    {
        if (saveButton != null) saveButton.Interactable = false;
    }

    /// <summary>The saved outfit of the tab's step, or the first race's default one kept in memory.</summary>
    public void OnOpen()
    {
        var outfits = UserOutfitInventory.Instance;
        var settings = LookDatabases.Settings;
        var (bodyId, pieces) = outfits?.Get(1, _tempTransformationIndex) ?? (0, null);
        if (pieces != null)
        {
            tempBodyProperty = settings.GetRace(bodyId);
        }
        else if (settings.raceDatabase.Count > 0)
        {
            var race = settings.raceDatabase[0];
            outfits?.UpdateInventory(1, _tempTransformationIndex, race.id, race.DefaultOutfit.GetConvertedOufit(OutfitCatalogue.Current.RecordIdOf));
            tempBodyProperty = race;
        }
        Initiliaze();
    }

    public void ConfigureBody(BodyProperty bodyProperty, List<InventoryElement>? outfit) => tempBodyProperty = bodyProperty;

    /// <summary>The editor over the tab's optional pieces, with only the body as a category that stays on.</summary>
    public void Initiliaze()
    {
        var core = characterCustomizationManager;
        if (core == null) return;
        core.Initialize(this, customSpriteDatabase);
        if (!_wired)
        {
            _wired = true;
            saveButton?.OnClick.AddListener(InputSave);
            versionButton?.OnClick.AddListener(core.ChangeItemVersion);
            deepButton?.OnClick.AddListener(core.ChangeItemDeep);
        }
        var loadout = GameController.Instance;
        var items = loadout?.Convert(xxx, new List<InventoryElement>(), new List<InventoryElement>()) ?? new List<OutfitItem>();
        loadout?.SetShapes(items);
        var database = new List<(ItemType Type, List<OutfitItem> Items)>();
        foreach (var item in items)
        {
            var type = item.DBOutfitItem?.itemType ?? ItemType.Undefined;
            var entry = database.Find(d => d.Type == type);
            if (entry.Items == null) database.Add((type, new List<OutfitItem> { item }));
            else entry.Items.Add(item);
        }
        core.SetDynamicDatabase(database);
        var body = new List<ItemType> { ItemType.Body };
        core.Configure(body, body, new List<InventoryElement>(), new List<string>());
        // The tab opens with its pieces showing.
        var first = core.TabController.EnabledTabs.FirstOrDefault()?.Data;
        if (first != null) core.OnSelectTab(first.TabSettings);
    }

    public void InputSave() => characterCustomizationManager?.Save();

    public void Dispose()
    {
        characterCustomizationManager?.Dispose();
        if (saveButton != null) saveButton.Interactable = false;
        if (versionButton != null)
        {
            versionButton.Interactable = false;
            versionButton.SceneObject.SetActive(false);
        }
    }

    public bool IsOutfitUnlocked(int itemId) => false;

    public string GetPurchaseText(int itemId)
    {
        var (coin, price) = DBItemController.Instance?.GetFirstItemPrice(itemId) ?? (0, 0);
        if (coin == 0 && price == 0)
        {
            Log.Write("Item Price is null");
            return "";
        }
        return string.Format(CultureInfo.InvariantCulture, "<sprite={0}>{1}", coin, price);
    }

    /// <summary>Every change is shown on the figure; a save-worthy one wakes the save button.</summary>
    public void OnChangeInventory(List<InventoryElement> pieces, List<string> removedBaseKeys, bool ableToSave, string origin)
    {
        if (tempBodyProperty != null && origin != "config") onUpdateCharacterFeedback?.Invoke(tempBodyProperty, pieces, origin);
        if (ableToSave && saveButton != null && !saveButton.Interactable && origin != "config") saveButton.Interactable = true;
    }

    public void OnChangeVersionAvaiable(bool available)
    {
        if (versionButton == null || (versionButton.SceneObject.ActiveSelf == available && versionButton.Interactable == available)) return;
        versionButton.SceneObject.SetActive(available);
        versionButton.Interactable = available;
    }

    public void OnChangeDeepAvaiable(bool available) { }

    /// <summary>The save button: the edited outfit goes to the screen, which stores it for the step.</summary>
    public void SaveOutfit(List<InventoryElement> pieces, List<string> removedBaseKeys)
    {
        if (tempBodyProperty == null) return;
        if (saveButton != null) saveButton.Interactable = false;
        onSaveInventory?.Invoke(tempBodyProperty, pieces);
    }

    /// <summary>A second tap on a locked piece: bought at its first price behind the wait notice.</summary>
    public void RequestPurchaseCustomizationItem(int itemId)
    {
        var items = DBItemController.Instance;
        var (coin, price) = items?.GetFirstItemPrice(itemId) ?? (0, 0);
        if (items == null || (coin == 0 && price == 0))
        {
            Log.Write("Item price is null");
            return;
        }
        var window = StartupNotices.Window;
        window.OnNetworkRequest(() => items.PurchaseItem(itemId, coin, 1,
            _ => window.Close(() => characterCustomizationManager?.OnPurchaseItem()),
            error => window.OverrideNotice(PurchaseFailMessage(error), () => window.Close(null))));
    }

    /// <summary>What the wait notice says after a failed purchase; one that is not a known refusal says that it did not go through.</summary>
    public static string PurchaseFailMessage(Backend.Client.DBRequestError error)
    {
        string message = Character.CharacterNotices.MessageFor(Character.CharacterNotices.OutfitPurchase, error);
        return message.Length > 0 ? message : Character.CharacterNotices.FailedMessage(error);
    }

    public void OnSelectTab(TabSettings tab) { }

    public List<InventoryElement> GetBaseOutfit() => new();

    public string? GetTabKey(int itemId, ItemOrigin origin) => "";

    public InventoryElement? GetBaseItemByKey(string key) => null;

    public bool IsBaseItem(int itemId) => false;
}
