using Kelvorn.Game.Backend;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>One attribute's final value; JSON keys "Type" (its number) and "value".</summary>
[Serializable]
public class AttributeFactor
{
    public AttributeType Type;
    public float value;

    public AttributeFactor() { }

    public AttributeFactor(AttributeType type, float value)
    {
        Type = type;
        this.value = value;
    }
}
