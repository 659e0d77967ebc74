namespace Kelvorn.Protocol.Records;

/// <summary>How a match starts, sent when the player joins its group.</summary>
public enum MatchType
{
    Open = 1,
    Play = 2,
}
