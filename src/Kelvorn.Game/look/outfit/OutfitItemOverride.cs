
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>An item offered with another (optional, automatic or a skin's optional item) and the changes it makes to it.</summary>
public sealed record OutfitItemOverride(int ItemId, DBOptionalItemOverrideSettings? Settings) : IOverrideOutfitItemData
{
    public static OutfitItemOverride From(DBOptionalOutfitItem o) => new(o.optionalItemId, o.overrideSettings);

    public static OutfitItemOverride From(DBAutomaticallyEquippedOutfitItem o) => new(o.itemId, o.overrideSettings);

    public static OutfitItemOverride From(DBSkinOptionalItems o) => new(o.OutfitItemId, o.settings);
}
