namespace Kelvorn.Protocol.Records;

/// <summary>Room difficulty kind; travels as its number.</summary>
public enum GameMode
{
    None = 0,
    Beginners = 1,
    Intermediary = 2,
    Advanced = 3,
    Unlimited = 4,
}
