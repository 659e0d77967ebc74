using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>Team settings of a new room.</summary>
public sealed class TeamRoomArgs
{
    /// <summary>Index into the list of match times; -1 for no time limit.</summary>
    [JsonProperty("timeIndex", Order = 0)] public int timeIndex = -1;
    [JsonProperty("maxPlayerIndex", Order = 1)] public int maxPlayerIndex;

    public TeamRoomArgs()
    {
    }

    public TeamRoomArgs(int timeIndex, int maxPlayerIndex)
    {
        this.timeIndex = timeIndex;
        this.maxPlayerIndex = maxPlayerIndex;
    }
}
