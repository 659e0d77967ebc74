namespace Kelvorn.Protocol.Records;

/// <summary>Match settings ids whose rules differ on both sides of the wire.</summary>
public static class GameSettingsIds
{
    /// <summary>The hunt kind: the server runs techniques, charge and melee.</summary>
    public const int Hunt = 4;
}
