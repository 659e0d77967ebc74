using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The inventory's grid of owned pets; the selected cell shows its action button and the equipped one its tick.</summary>
public class PetPickerHandler : GridPickerHandler<OwnedPet, PetGridSlot>
{
    private Action<OwnedPet?, bool>? _onSelect;

    public void Initialize(Action<OwnedPet?, bool>? onSelectGridSlot, Action<OwnedPet>? onSelectOption)
    {
        _onSelect = onSelectGridSlot;
        Create(slot => slot.Initialize((pair, cell) => OnSelectGridElement(pair, cell, _onSelect, true), onSelectOption));
    }

    public static bool IsEquipped(OwnedPet pair) => (DBRequestContext.Auth as DBAuth ?? DBAuth.Instance)?.EquippedPet is { } equipped && equipped.networkId == pair.Data.networkId;

    public override PetGridSlot? GetEquippedSlotOrFirst() => components.Find(c => c.EquippedPet) ?? base.GetEquippedSlotOrFirst();

    public override void OnSelectGridElement(OwnedPet? pair, GridSlot<OwnedPet> slot, Action<OwnedPet?, bool>? onSelect, bool byInput)
    {
        base.OnSelectGridElement(pair, slot, onSelect, byInput);
        if (pair == null || slot is not PetGridSlot pet) return;
        pet.SetEvidenced(true);
        pet.SetEquipped(IsEquipped(pair));
    }

    /// <summary>Selects a cell of the page shown.</summary>
    public void Select(int index, bool byInput)
    {
        if (index < 0 || index >= components.Count) return;
        OnSelectGridElement(components[index].Pair, components[index], _onSelect, byInput);
    }

    /// <summary>Shows the page of an owned pet (by its place among all of them) and selects it there.</summary>
    public void SelectPet(int index, bool byInput)
    {
        var (page, cell) = Locate(index);
        if (page < 0) return;
        if (page != Page) ShowPage(page);
        if (IsEquipped(components[cell].Pair!)) components[cell].SetEquipped(true);
        Select(cell, byInput);
    }

    protected override void OnPageShown()
    {
        var equipped = components.Find(c => c.Pair != null && IsEquipped(c.Pair));
        equipped?.SetEquipped(true);
        Select(Math.Max(0, equipped == null ? 0 : components.IndexOf(equipped)), false);
    }
}
