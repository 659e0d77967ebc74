namespace Kelvorn.Game.Look.Outfit;

/// <summary>A category that cannot be worn with this shape.</summary>
[Serializable]
public class IncompatibleCategorySettings
{
    public ItemType type;

    public ItemType Type => type;
}
