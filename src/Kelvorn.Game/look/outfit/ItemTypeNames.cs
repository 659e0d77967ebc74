namespace Kelvorn.Game.Look.Outfit;

/// <summary>Tag names of the categories, made once: Enum.ToString of -1 would say "Default" and allocates each call.</summary>
public static class ItemTypeNames
{
    private static readonly Dictionary<ItemType, string> Names = Build();

    public static string Of(ItemType type) => Names.TryGetValue(type, out var n) ? n : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Dictionary<ItemType, string> Build()
    {
        var d = new Dictionary<ItemType, string>();
        foreach (var name in Enum.GetNames<ItemType>()) d.TryAdd(Enum.Parse<ItemType>(name), name);
        return d;
    }
}
