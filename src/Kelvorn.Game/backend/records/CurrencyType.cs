namespace Kelvorn.Game.Backend.Records;

/// <summary>Currencies shown by the client.</summary>
public enum CurrencyType
{
    Gold = 1,
    Diamond = 2,
    VersusCoin = 3,
    Purple_Diamond = 4,
}
