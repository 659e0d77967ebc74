/*
 * Connects the outfit editor core to one owned skin: it supplies ownership and prices, redraws the
 * figure after edits, buys locked pieces and passes finished changes on for saving. Initialize
 * wires the buttons and callbacks and comes first; ConfigureCustomization then loads a skin and
 * may be called again for each opening. The base outfit stored there is the reference against
 * which ownership, previews and the saved difference are worked out. Close flies the cloud away,
 * drops the editing state and only then tells the host.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The skin outfit editor's window for one owned skin: the editor core does the editing; this window
/// tells it what is owned and priced, draws the figure on its cloud, buys locked pieces and hands a
/// finished change to <see cref="CharacterCustomizationMenu"/> to save.
/// </summary>
public class CharacterCustomizationMenuController : BaseMenuController, ICharacterCustomizationInventory
{
    public const string CanvasCode = "CharacterCustomizationWindow";

    /// <summary>Categories whose base pieces cannot be taken off.</summary>
    public static readonly ItemType[] NotRemovable =
    {
        ItemType.Body, ItemType.Head, ItemType.Aura, ItemType.Aura_Dash, ItemType.Robe, ItemType.Pants,
        ItemType.Eyebrow, ItemType.Eye_left, ItemType.Eye_right, ItemType.FloorFX, ItemType.FullSprite,
    };

    public Button? saveButton, versionButton, deepButton, closeButton;
    public CloudController? CloudController;
    public PaintableElementManager? paintableElementManager;
    public CustomSpriteDatabase customSpriteDatabase = new();
    public CharacterCustomizationManager? characterCustomizationManager;

    private Action? onCloseEvent;
    public Action<int, int, int, SkinModification>? OnSaveEvent;
    public BodyProperty? bodyProperty;
    public int characterId, characterSkinId, transformationId, transformationIndex;
    /// <summary>
    /// The pieces the skin starts from. Edits are held apart from it, so that SaveOutfit can work
    /// out what changed.
    /// </summary>
    public List<InventoryElement> baseOutfit = new();
    public List<string> elementsRemovedFromBaseOutfit = new();
    public Random random = new();

    /// <summary>
    /// Call once per window, before the first ConfigureCustomization: listeners are added without
    /// removing earlier ones.
    /// </summary>
    public void Initialize(Action? onCloseEvent, Action<int, int, int, SkinModification>? onSaveEvent)
    {
        this.onCloseEvent = onCloseEvent;
        OnSaveEvent = onSaveEvent;
        characterCustomizationManager?.Initialize(this, customSpriteDatabase);
        saveButton?.OnClick.AddListener(() => characterCustomizationManager?.Save());
        versionButton?.OnClick.AddListener(() => characterCustomizationManager?.ChangeItemVersion());
        deepButton?.OnClick.AddListener(() => characterCustomizationManager?.ChangeItemDeep());
        closeButton?.OnClick.AddListener(Close);
    }

    public override void OnAwake()
    {
        CloudController?.Initialize();
        var content = CloudController?.Content;
        // The figure is parented to the cloud's content, so it moves along with the cloud.
        if (content != null) paintableElementManager?.SetParent(content);
    }

    public void ConfigureCustomization(DBCharacterData record, List<OutfitItem> optionalItems, List<InventoryElement> baseOutfit, List<InventoryElement> additionalElements,
        List<string> elementsRemovedFromBaseOutfit, BodyProperty bodyProperty, int characterId, int networkSkinId, int transformationId, int transformationIndex)
    {
        CloudController?.Configure();
        CloudController?.Movement?.Intro(null);
        // Undoes the block that Close puts on the canvas, without which a reopened window would
        // not take input.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, true);
        this.characterId = characterId;
        characterSkinId = networkSkinId;
        this.baseOutfit = baseOutfit;
        this.transformationId = transformationId;
        this.transformationIndex = transformationIndex;
        this.elementsRemovedFromBaseOutfit = elementsRemovedFromBaseOutfit;
        // Without the skin in the record there is nothing to edit, so the editor core is not
        // configured.
        if (record.GetSkin(networkSkinId) == null)
        {
            Log.Write("Critical Error: skin cant be null");
            return;
        }
        this.bodyProperty = bodyProperty;
        var database = new List<(ItemType Type, List<OutfitItem> Items)>();
        foreach (var item in optionalItems)
        {
            var type = item.DBOutfitItem?.itemType ?? ItemType.Undefined;
            // Groups the items by type in order of first appearance, which also becomes the order
            // of the tabs: Pants, Robe, Pants gives Pants with two items, then Robe with one. An
            // item without a database record goes under Undefined.
            var entry = database.Find(d => d.Type == type);
            // Find returns a default tuple when no entry matches, so null Items means a new type.
            // The tuple found is a copy, but its list is the stored one, so adding to it is
            // enough.
            if (entry.Items == null) database.Add((type, new List<OutfitItem> { item }));
            else entry.Items.Add(item);
        }
        var tabs = database.Select(d => d.Type).ToList();
        var initial = SkinOutfit.Merge(baseOutfit, tabs, additionalElements, elementsRemovedFromBaseOutfit);
        if (characterCustomizationManager == null) return;
        characterCustomizationManager.SetDynamicDatabase(database);
        characterCustomizationManager.Configure(tabs, NotRemovable.ToList(), initial, elementsRemovedFromBaseOutfit);
        // The first category opens with its pieces showing.
        var first = characterCustomizationManager.TabController.EnabledTabs.FirstOrDefault()?.Data;
        if (first != null) characterCustomizationManager.OnSelectTab(first.TabSettings);
    }

    public bool IsBaseItem(int itemId) => baseOutfit.Exists(p => p.ItemId == itemId);

    /// <summary>
    /// Base pieces count as owned without asking the inventory. A missing controller or character
    /// gives false, which leaves the piece locked.
    /// </summary>
    public bool IsOutfitUnlocked(int itemId)
        => IsBaseItem(itemId) || (KelvornController.Instance?.Inventory.GetCharacter(characterId)?.HasOptionalItemUnlocked(itemId) ?? false);

    public string GetPurchaseText(int itemId)
    {
        var (coin, price) = DBItemController.Instance?.GetFirstOutfitItemPrice(itemId) ?? (0, 0);
        // Zero for both parts means no price was found and gives an empty text; coin 2 with price
        // 0 is still formatted.
        return coin == 0 && price == 0 ? "" : string.Format(CultureInfo.InvariantCulture, CharacterSkinHandler.PriceFormat, coin, price);
    }

    public void OnChangeInventory(List<InventoryElement> pieces, List<string> removedBaseKeys, bool ableToSave, string origin)
    {
        UpdateCharacterFeedback(pieces, removedBaseKeys);
        // Only ever switches the button on; SaveOutfit and Dispose switch it off.
        if (ableToSave && saveButton != null && !saveButton.Interactable) saveButton.Interactable = true;
    }

    /// <summary>Draws the figure: the base outfit with the edited pieces over it, less the removed keys.</summary>
    public void UpdateCharacterFeedback(List<InventoryElement> inventory, List<string> removed)
    {
        // Takes a copy, so later changes to the caller's list do not reach this one. It is stored
        // even when there is no figure to draw.
        elementsRemovedFromBaseOutfit = new List<string>(removed);
        if (paintableElementManager == null || bodyProperty == null) return;
        // The previous figure is let go before the new request, since each edit draws the whole
        // outfit anew instead of patching it.
        paintableElementManager.Dispose(false);
        paintableElementManager.Request(bodyProperty, SkinOutfit.Preview(baseOutfit, inventory, removed), transformationIndex, transformationId);
    }

    public void OnChangeVersionAvaiable(bool available) => Show(versionButton, available);

    public void OnChangeDeepAvaiable(bool available) => Show(deepButton, available);

    private static void Show(Button? button, bool on)
    {
        // Leaves the button alone when visibility and interactability both match already; if
        // either differs, both are set.
        if (button == null || (button.SceneObject.ActiveSelf == on && button.Interactable == on)) return;
        button.SceneObject.SetActive(on);
        button.Interactable = on;
    }

    public void SaveOutfit(List<InventoryElement> pieces, List<string> removedBaseKeys)
    {
        SoundManager.Instance?.PlayButtonSound();
        elementsRemovedFromBaseOutfit = new List<string>(removedBaseKeys);
        // Disabled before the change is handed over, so a second click cannot send it again; the
        // next savable edit enables it.
        if (saveButton != null) saveButton.Interactable = false;
        // Only the difference from the base outfit is sent, not the full list of pieces.
        var modification = SkinOutfit.Difference(baseOutfit, pieces, removedBaseKeys);
        OnSaveEvent?.Invoke(characterId, characterSkinId, bodyProperty?.id ?? 0, modification);
    }

    /// <summary>A second tap on a locked piece: bought at its first price, then selected again, now owned.</summary>
    public void RequestPurchaseCustomizationItem(int itemId)
    {
        var (coin, price) = DBItemController.Instance?.GetFirstOutfitItemPrice(itemId) ?? (0, 0);
        var items = DBItemController.Instance;
        // Refuses before Busy is called, so this early return leaves neither blocked input nor a
        // loading state behind.
        if ((coin == 0 && price == 0) || items == null)
        {
            Log.Write("Item price is null");
            return;
        }
        Busy(true);
        // Only the coin goes into the request; the price serves here just to tell whether the
        // piece is for sale.
        items.PurchaseCharacterOptionalItem(characterId, characterSkinId, itemId, coin, _ =>
        {
            MenuEvents.Instance?.UpdateCurrency();
            Busy(false);
            // Comes last, after the currency update and with input restored, so the editor core
            // carries on in a usable window.
            characterCustomizationManager?.OnPurchaseItem();
        }, error =>
        {
            Log.Write("OnPurchaseFail: " + error.code.ToString(CultureInfo.InvariantCulture));
            Busy(false);
            // An empty message means there is no text specific to outfit purchases, and the
            // general failure notice is used instead.
            string message = CharacterNotices.MessageFor(CharacterNotices.OutfitPurchase, error);
            if (message.Length > 0) Core.Startup.StartupNotices.Window.OnNotice("Error", message, () => { }, null);
            else CharacterNotices.ShowFailed(error);
        });
    }

    private static void Busy(bool busy)
    {
        // Input and loading are opposites: the window takes no clicks while a purchase is pending.
        // Every call with true needs a matching false in both outcomes.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, !busy);
        GenericsManager.Instance?.EnableLoading(busy);
    }

    public void OnSelectTab(TabSettings tab)
    {
        Log.Write(tab.key);
        if (paintableElementManager == null) return;
        paintableElementManager.SelectedItemType = tab.type;
        // Keeps at most the first five characters, so "abcdefg" becomes "abcde". The length check
        // is needed because the range would throw on a shorter key.
        paintableElementManager.SelectedItemKey = tab.key.Length > 5 ? tab.key[..5] : tab.key;
        paintableElementManager.HiddenItemEnabled = false;
        paintableElementManager.UpdateFeedback();
    }

    public List<InventoryElement> GetBaseOutfit() => baseOutfit;

    /// <summary>
    /// Both the id and the origin must match, as the same id under another origin counts as a
    /// different piece; no match gives null.
    /// </summary>
    public string? GetTabKey(int itemId, ItemOrigin origin) => baseOutfit.Find(p => p.ItemId == itemId && p.Origin == origin)?.key;

    public InventoryElement? GetBaseItemByKey(string key) => baseOutfit.Find(p => p.key == key);

    /// <summary>The close button: the cloud flies off, then the window lets go of its editing state.</summary>
    public void Close()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Blocks input before the exit starts, so nothing can be clicked while the cloud is still
        // flying off.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, false);
        var movement = CloudController?.Movement;
        // The editing state is dropped before the host is told, because the host's callback starts
        // the window's own slide. The host calls Dispose again when that slide ends, so Dispose
        // must tolerate a second run.
        void Done()
        {
            CloudController?.Dispose();
            Dispose();
            onCloseEvent?.Invoke();
        }
        // Without a movement the closing steps run at once. Otherwise the cloud leaves towards a
        // random x from -200 to 199, as the upper bound is exclusive.
        if (movement == null) Done();
        else movement.Exit(new Vector2(random.Next(-200, 200), 250), Done);
    }

    /// <summary>
    /// Ends the editing session but keeps the window, its listeners and its callbacks, so
    /// ConfigureCustomization can use it again without another Initialize.
    /// </summary>
    public void Dispose()
    {
        paintableElementManager?.Dispose(true);
        characterCustomizationManager?.Dispose();
        if (saveButton != null) saveButton.Interactable = false;
        if (versionButton != null)
        {
            versionButton.Interactable = false;
            versionButton.SceneObject.SetActive(false);
        }
    }
}
