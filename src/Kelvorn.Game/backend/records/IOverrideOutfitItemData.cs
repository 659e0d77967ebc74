namespace Kelvorn.Game.Backend.Records;

/// <summary>An item offered with another outfit item, and how it changes that item's settings.</summary>
public interface IOverrideOutfitItemData
{
    int ItemId { get; }

    DBOptionalItemOverrideSettings? Settings { get; }
}
