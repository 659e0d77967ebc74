using Newtonsoft.Json;

namespace Kelvorn.Protocol.Records;

/// <summary>One training of the character: training id as attribute type, training index as amount.</summary>
public sealed class ServerTrainingData
{
    [JsonProperty("AttributeType", Order = 0)] public int AttributeType;
    [JsonProperty("Amount", Order = 1)] public int Amount;

    public ServerTrainingData() { }

    public ServerTrainingData(int attributeType, int amount)
    {
        AttributeType = attributeType;
        Amount = amount;
    }
}
