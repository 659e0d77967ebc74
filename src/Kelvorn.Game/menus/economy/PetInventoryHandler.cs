/*
 * Runs the pet side of the shop: it fills the picker from the stored inventory, shows the selected
 * pet's details and sends equip, unequip and delete requests. Configure hands its callbacks to the
 * picker and selects a pet, which leads to OnSelectPet, where the panel and the equip button's
 * action are set. Each request goes through Send, and a successful reply runs Configure again, so
 * grid and panel are rebuilt from the inventory rather than patched.
 */
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The shop's pet tab: the owned pets, the selected one with its attributes, equip or unequip, and deleting.</summary>
public class PetInventoryHandler : Behaviour, IWindow
{
    public const string DeleteTitle = "Heads up";
    public const string DeleteQuestion = "Are you sure you want to perform this action? It cannot be undone";

    public int windowId = 1;
    public Image? iconImage;
    public Label? nameText;
    public Button? equipButton;
    public Label? equipButtonText;
    public PetPickerHandler? petPicker;
    public AttributeHUDController? attributeHUDController;

    /// <summary>
    /// What the equip button does for the pet now shown; null while no pet is selected, which makes
    /// OnClickEquip do nothing.
    /// </summary>
    private Action? _equip;

    public int WindowId => windowId;

    public string EquipText => equipButtonText?.Text ?? "";

    /// <summary>
    /// The request context's inventory wins; the game controller's copy is read only when the
    /// context has none.
    /// </summary>
    private static DBInventory? Inventory => DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory;

    /// <summary>Fills the grid with every owned pet and selects the equipped one, on its page (or the first pet).</summary>
    public void Configure() => Configure(-1);

    /// <summary>
    /// As <see cref="Configure()"/>; with a page given (after a deletion) the grid stays on that page, or the last one
    /// left, and selects its first pet.
    /// </summary>
    public void Configure(int page)
    {
        if (petPicker == null) return;
        // The callbacks must be in place before SelectPet below, because the selection reports
        // back through OnSelectPet and fills the panel.
        petPicker.Initialize(OnSelectPet, OnSelectOption);
        var pairs = ConvertData(Inventory?.Pets ?? new List<DBPetData>());
        if (pairs.Count == 0)
        {
            Dispose();
            return;
        }
        // FindIndex gives -1 when no owned pet is equipped; Math.Max further down turns that into
        // the first pet.
        int index = pairs.FindIndex(PetPickerHandler.IsEquipped);
        if (page >= 0)
        {
            petPicker.Configure(pairs, page);
            var (equippedPage, _) = petPicker.Locate(index);
            // The equipped pet is selected if it sits on the page shown, otherwise that page's
            // first pet. With nine cells a page, page 1 shown and the equipped pet at index 3
            // (page 0), the index becomes 1 * 9 = 9; an equipped pet at index 10 keeps its index.
            index = equippedPage == petPicker.Page ? index : petPicker.Page * PetPickerHandler.CellCount;
        }
        else petPicker.Configure(pairs);
        petPicker.SelectPet(Math.Max(0, index), false);
    }

    public static List<OwnedPet> ConvertData(List<DBPetData> pets)
    {
        // Without a property database each OwnedPet gets a null Pet, which is why the code reading
        // Pet falls back to no icon and an empty name.
        var database = StaticComponents.Instance?.lua.petPropertyDatabase;
        return pets.Select(p => new OwnedPet(database?.Get(p.petId), p)).ToList();
    }

    public void OnSelectPet(OwnedPet? pair, bool byInput)
    {
        if (byInput) SoundManager.Instance?.PlayButtonSound();
        if (pair == null)
        {
            ClearDetail();
            return;
        }
        bool equipped = PetPickerHandler.IsEquipped(pair);
        // The lambda captures this pair, so the button acts on the pet shown. Its equipped state
        // is read once here; the Configure after a successful request selects again and swaps text
        // and action.
        SetEquip(true, equipped ? "Unequip" : "Equip", equipped ? () => UnequipPet(pair) : () => EquipPet(pair));
        if (iconImage != null)
        {
            iconImage.Sprite = pair.Pet?.Icon;
            iconImage.Color = Color.White;
        }
        if (nameText != null) nameText.Text = pair.Pet?.PetName ?? "";
        attributeHUDController?.Configure(CalculeAttributes(pair.Data.attributes));
    }

    /// <summary>The chart's bars: each attribute's name and a tenth of its value.</summary>
    public static List<(string Title, float Amount)> CalculeAttributes(List<DBAttribute> attributes)
        => attributes.Select(a => (a.attributeType.ToString(), a.value / 10f)).ToList();

    /// <summary>The equip button.</summary>
    public void OnClickEquip() => _equip?.Invoke();

    public void EquipPet(OwnedPet pair) => Send((pets, ok, fail) => pets.RequestEquipPet(pair.Data, ok, fail));

    public void UnequipPet(OwnedPet pair) => Send((pets, ok, fail) => pets.RequestUnequipPet(pair.Data, ok, fail));

    /// <summary>Asks first; only a confirmed deletion goes to the backend.</summary>
    public void OnSelectOption(OwnedPet pair)
    {
        Log.Write("On select option: " + pair.Data.networkId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EconomyDialogs.Ask(DeleteTitle, DeleteQuestion, "confirm", dialog =>
        {
            Log.Write("I really want delet my pet");
            int page = petPicker?.Page ?? 0;
            // The page is read before the dialog closes and handed to Send, so the grid returns
            // there after the deletion. The request itself starts from the dialog's close
            // callback.
            dialog.Close(() => Send((pets, ok, fail) => pets.RequestDeletPet(pair.Data, ok, fail), page));
        });
    }

    /// <summary>
    /// Shared path of the three requests. The default page of -1 makes Configure go to the equipped
    /// pet's page, as equip and unequip want; a deletion passes its own page.
    /// </summary>
    private void Send(Action<DBPetController, Action, Action<DBRequestError>> request, int page = -1)
    {
        var pets = DBPetController.Instance;
        // Leaves before ShopBusy.Begin, since without a controller no reply would come to end the
        // busy state.
        if (pets == null) return;
        ShopBusy.Begin(PetMenu.CanvasCode);
        request(pets, () =>
        {
            // The reply can arrive after this object is destroyed, so both callbacks check before
            // touching the UI.
            if (IsDestroyed) return;
            Configure(page);
            ShopBusy.End(PetMenu.CanvasCode);
        }, error =>
        {
            if (IsDestroyed) return;
            ShopBusy.Refused(PetMenu.CanvasCode, "Error", ShopBusy.Why(error));
        });
    }

    public void Dispose()
    {
        attributeHUDController?.Configure(Array.Empty<(string, float)>());
        ClearDetail();
        petPicker?.Dispose();
    }

    private void ClearDetail()
    {
        if (iconImage != null) iconImage.Color = new Color(1, 1, 1, 0);
        if (nameText != null) nameText.Text = "";
        SetEquip(false, "", null);
        attributeHUDController?.Configure(Array.Empty<(string, float)>());
    }

    private void SetEquip(bool on, string text, Action? action)
    {
        if (equipButton != null) equipButton.Interactable = on;
        if (equipButtonText != null) equipButtonText.Text = text;
        _equip = action;
    }

    public void EnableWindow(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data) { }
}
