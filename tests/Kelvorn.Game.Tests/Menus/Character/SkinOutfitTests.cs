using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The skin editor's merge of a skin's base outfit with its saved change, and the difference it saves.</summary>
public sealed class SkinOutfitTests
{
    private static InventoryElement Piece(ItemType type, string key, params int[] colors)
        => new(1000 + (int)type, 0, type, colors.ToList(), key, key.Contains('*') ? ItemOrigin.optional : ItemOrigin.root, 0);

    private static List<InventoryElement> Base() => new()
    {
        Piece(ItemType.Body, "bd001", 9, 6),
        Piece(ItemType.Hair, "hr001", 1, 19),
        Piece(ItemType.Hair, "hr001*44*", 2),
        Piece(ItemType.Cloth, "cl001", 19, 1),
        Piece(ItemType.Pants, "pa001", 5, 19),
    };

    public static TheoryData<string, string[], string[], string[]> Merges => new()
    {
        // The editor's categories come from the base outfit, each root with its sub-pieces, later categories first; a saved piece keeps its key's place.
        { "saved recolour", new[] { "cl001:7,1" }, Array.Empty<string>(), new[] { "hr001:1,19", "hr001*44*:2", "cl001:7,1" } },
        // A removed sub-piece stays out.
        { "removed child", Array.Empty<string>(), new[] { "hr001*44*" }, new[] { "cl001:19,1", "hr001:1,19" } },
        // A removed base piece is not shown even when the saved pieces hold one with its key.
        { "removed wins", new[] { "hr001:3,3" }, new[] { "hr001" }, new[] { "cl001:19,1", "hr001*44*:2" } },
    };

    private static string Show(InventoryElement p) => p.key + ":" + string.Join(",", p.ColorData);

    [Theory]
    [MemberData(nameof(Merges))]
    public void TheEditorStartsFromTheBaseOutfitOfItsCategoriesAndTheSavedChange(string what, string[] saved, string[] removed, string[] expected)
    {
        var added = saved.Select(s =>
        {
            var (key, colors) = (s.Split(':')[0], s.Split(':')[1].Split(',').Select(int.Parse).ToArray());
            return Piece(key.StartsWith("cl") ? ItemType.Cloth : ItemType.Hair, key, colors);
        }).ToList();
        var initial = SkinOutfit.Merge(Base(), new[] { ItemType.Hair, ItemType.Cloth }, added, removed.ToList());
        Assert.True(expected.SequenceEqual(initial.Select(Show)), what + ": " + string.Join(" ", initial.Select(Show)));
        Assert.DoesNotContain(initial, p => p.Type == ItemType.Pants);
    }

    [Fact]
    public void OnlyRecolouredBasePiecesAndNewPiecesAreSaved()
    {
        var edited = new List<InventoryElement>
        {
            Piece(ItemType.Hair, "hr001", 1, 19),
            Piece(ItemType.Cloth, "cl001", 4, 1),
            Piece(ItemType.Pants, "pa001", 5),
            Piece(ItemType.Cape, "cp777", 3),
        };
        edited[0].ItemVersion = 1;
        edited[0].ItemDepth = 2;
        var change = SkinOutfit.Difference(Base(), edited, new List<string> { "hr001*44*" });
        // Same colours with another version or depth: not a change. Fewer colours than the base piece: a change.
        Assert.Equal(new[] { "cl001", "pa001", "cp777" }, change.additionalElements!.Select(p => p.key));
        Assert.Equal(new[] { "hr001*44*" }, change.removedElements);
        string wire = Newtonsoft.Json.JsonConvert.SerializeObject(change);
        Assert.StartsWith("{\"additionalElements\":[{", wire);
        Assert.Contains("\"removedElements\":[\"hr001*44*\"]", wire);
    }

    [Fact]
    public void ThePreviewDrawsTheBaseOutfitUnderTheEditedPiecesLessTheRemovedOnes()
    {
        var inventory = new List<InventoryElement> { Piece(ItemType.Cloth, "cl001", 4, 1), Piece(ItemType.Cape, "cp777", 3) };
        var shown = SkinOutfit.Preview(Base(), inventory, new List<string> { "pa001" });
        Assert.Equal(new[] { "bd001:9,6", "hr001:1,19", "hr001*44*:2", "cl001:4,1", "cp777:3" }, shown.Select(Show));
    }
}
