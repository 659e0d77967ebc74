namespace Kelvorn.Protocol.Records;

/// <summary>A player's state in a match lobby; travels as its number.</summary>
public enum PlayerLobbyStatus
{
    WaitingForPlayers = 0,
    Joinned = 1,
    Ready = 2,
    WaitingForInitialize = 3,
    Playing = 4,
}
