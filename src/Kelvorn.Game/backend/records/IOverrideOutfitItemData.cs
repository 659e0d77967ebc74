using Kelvorn.Game.Backend.Records;
namespace Kelvorn.Game.Backend;

/// <summary>An item offered with another outfit item, and how it changes that item's settings.</summary>
public interface IOverrideOutfitItemData
{
    int ItemId { get; }

    DBOptionalItemOverrideSettings? Settings { get; }
}
