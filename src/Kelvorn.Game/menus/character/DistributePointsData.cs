using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>One row of the attribute-points window: an attribute and its level.</summary>
public class DistributePointsData
{
    public AttributeType attributeType;
    public int distributedPoints;

    public DistributePointsData(AttributeType attributeType, int distributedPoints)
    {
        this.attributeType = attributeType;
        this.distributedPoints = distributedPoints;
    }
}
