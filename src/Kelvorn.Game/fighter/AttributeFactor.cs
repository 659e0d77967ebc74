
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>One attribute factor of an outfit asset.</summary>
[Serializable]
public class AttributeFactor
{
    public AttributeType Type;
    public float value;
}
