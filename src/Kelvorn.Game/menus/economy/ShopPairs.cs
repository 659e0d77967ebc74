using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>A chest on sale in the shop: its settings and the backend's offer.</summary>
public sealed record ShopChest(ChestProperty Chest, DBChestData Data);

/// <summary>An owned pet: its kind's settings (null when unknown) and the backend's record.</summary>
public sealed record OwnedPet(PetProperty? Pet, DBPetData Data);
