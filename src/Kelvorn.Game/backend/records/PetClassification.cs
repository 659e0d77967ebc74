namespace Kelvorn.Game.Backend.Records;

/// <summary>Classification of an owned pet.</summary>
public enum PetClassification
{
    Commum = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
