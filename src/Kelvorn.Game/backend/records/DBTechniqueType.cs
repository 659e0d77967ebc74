namespace Kelvorn.Game.Backend.Records;

/// <summary>Kinds of technique.</summary>
public enum DBTechniqueType
{
    Commun = 1,
    Z = 2,
    Passive = 3,
}
