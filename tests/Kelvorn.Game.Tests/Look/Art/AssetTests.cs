/*
 * Checks the lookups and conversions on authored look data: outfits, transformation lines, bodies
 * and item pairs. Everything is built in memory or read from inline JSON and called directly, with
 * no host or scene. The main thing the tests pin down is what a miss returns, which differs by
 * method: some fall back to the first or last entry, others return null or -1. They also fix which
 * results share objects with the authored data.
 */
using System.Numerics;
using Newtonsoft.Json;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Tests.Look.Art;

public class AssetTests
{
    /// <summary>
    /// Makes one outfit version per array. An item's id doubles as its colour, so a result can be
    /// traced back to its source, and even ids get an empty key while odd ones get "k" plus the id.
    /// </summary>
    private static BaseOutfit Base(params int[][] versions)
    {
        var b = new BaseOutfit();
        foreach (var v in versions) b.outfit.Add(new BaseCharacterOutfit { data = v.Select(id => new InventoryElement { ItemId = id, ColorData = { id }, key = id % 2 == 0 ? "" : "k" + id }).ToList() });
        return b;
    }

    /// <summary>
    /// Six authored pieces become five: the converter maps each id to id + 1000 but returns null
    /// for 99, which is logged and left out without stopping the rest. Recolouring a converted
    /// piece must not reach the authored colour list, since that data is used again for other
    /// characters.
    /// </summary>
    [Fact]
    public void ConvertedOutfitFlattensEveryVersionAndCopiesColourLists()
    {
        var property = new OutfitProperty { BodyId = 1, outfit = { Base(new[] { 10, 11 }, new[] { 12 }), Base(new[] { 13 }, new[] { 14, 99 }) } };
        using var log = new LogCapture();
        var pieces = property.GetConvertedOufit(item => item == 99 ? null : item + 1000);
        Assert.Equal(new[] { 1010, 1011, 1012, 1013, 1014 }, pieces.Select(p => p.ItemId));
        Assert.True(log.Has("Item 99 is not in the catalogue"));
        Assert.Equal("k11", pieces[1].key);
        Assert.Equal(5, pieces[0].key!.Length); // an empty authored key is replaced
        pieces[0].OverrideColor(0, 55);
        Assert.Equal(10, property.outfit[0].outfit[0].data[0].ColorData[0]); // the authored list is not shared
        Assert.All(pieces, p => Assert.Equal((0, -1), (p.ItemDepth, p.ShapeId)));
    }

    /// <summary>
    /// Version 5 of three reads as the last one. The list is new but its pieces are the authored
    /// objects, so adding to the list is harmless while editing a piece changes the source.
    /// </summary>
    [Fact]
    public void VersionsClampToTheLastAndReturnNewLists()
    {
        var b = Base(new[] { 1 }, new[] { 2 }, new[] { 3, 4 });
        var last = b.GetSingleOrLast(5);
        Assert.Equal(new[] { 3, 4 }, last.Select(p => p.ItemId));
        Assert.NotSame(b.outfit[2].data, last);
        Assert.Same(b.outfit[2].data[0], last[0]);
        Assert.True(b.ContainsItemId(2));
        Assert.False(b.ContainsItemId(9));
    }

    /// <summary>
    /// The body id encodes where an outfit came from: index * 100 + skin, so 105 means level 1,
    /// skin 5. A level given no skins has an empty override list and is passed over by the search.
    /// </summary>
    private static CharacterTransformation Level(int index, params int[] skinsWithOverrides) => new()
    {
        index = index,
        overrideOutfits = skinsWithOverrides.Select(s => new CharacterTransformation.OverrideOutfit { id = s, outfitProperty = new OutfitProperty { BodyId = index * 100 + s } }).ToList(),
    };

    /// <summary>
    /// For (3, 5) the search goes down from level 3 past the empty level 2 and stops at level 1,
    /// giving 105 and not level 0's 5.
    /// </summary>
    [Theory]
    [InlineData(3, 7, null)]  // levels 3 and 2 have none; level 1 has overrides but not for skin 7
    [InlineData(3, 5, 105)]
    [InlineData(0, 5, 5)]
    [InlineData(9, 5, 5)]     // an index the line lacks reads as its first level, which has overrides
    public void LevelOutfitIsTheNearestLevelWithOverrides(int index, int skin, int? body)
    {
        var line = new CharacterTransformationLine { transformations = { Level(0, 5), Level(1, 5, 6), Level(2), Level(3) } };
        Assert.Equal(body, line.GetOutfit(index, skin)?.BodyId);
    }

    /// <summary>
    /// An index is the number authored on a level, a placement its position in the list. With
    /// indexes 0 and 2, index 2 sits at placement 1 and index 1 has none. Lookups by index or id
    /// fall back to the first entry, but lookup by placement returns null past the end.
    /// </summary>
    [Fact]
    public void LineAndBodyLookupsFallBackToTheFirstEntry()
    {
        var line = new CharacterTransformationLine { transformations = { Level(0), Level(2) } };
        Assert.Equal(-1, line.GetPlacement(1));
        Assert.Equal(1, line.GetPlacement(2));
        Assert.Same(line.transformations[0], line.GetTransformation(1));
        Assert.Null(line.GetTransformationByPlacement(2));
        var body = new BodyProperty { transformationDatabase = { new TransformationObject { id = 4 }, new TransformationObject { id = 2, data = { new() } } } };
        Assert.Same(body.transformationDatabase[0], body.GetTransformation(9));
        Assert.NotNull(body.GetTransformation(2).GetMultipler(0));
        Assert.Null(body.GetTransformation(2).GetMultipler(3)); // levels from other players are checked
    }

    /// <summary>
    /// Duplicate codes and ids resolve to the first entry, as with "k2" and technique 7. "p1" gives
    /// no melee distance in the JSON and so keeps the default of 0.32.
    /// </summary>
    [Fact]
    public void ARaceReadsItsCombatAndTechniquesFromItsSettings()
    {
        var body = JsonConvert.DeserializeObject<BodyProperty>("""
            {"id":3,"rectData":{"pos":{"X":4,"Y":-2},"sizeDelta":{"X":90,"Y":80}},
             "defaultCombatSettings":[{"hashCode":"p1","animationHash":"punch_1"}],
             "meleeDatabase":{"database":[{"hashCode":"p1"},{"hashCode":"k2","meleeDistance":0.5},{"hashCode":"k2"}]},
             "techniques":[{"id":101},{"id":7},{"id":7}]}
            """)!;
        Assert.Equal((new Vector2(4, -2), new Vector2(90, 80)), (body.rectData.pos, body.rectData.sizeDelta));
        Assert.Equal("punch_1", Assert.Single(body.DefaultCombatSettings).AnimationHash);
        Assert.Same(body.meleeDatabase.database[1], body.MeleeDatabase.GetProperty("k2"));
        Assert.Equal(0.32f, body.meleeDatabase.GetProperty("p1")!.meleeDistance);
        Assert.Null(body.meleeDatabase.GetProperty("nope"));
        Assert.Same(body.techniques[1], body.GetTechnique(7));
        Assert.Null(body.GetTechnique(8));
    }

    /// <summary>
    /// The pair (1, 2) is listed twice and only its first table is read, so 51 is not found.
    /// Direction matters too: (2, 1) does not read the (1, 2) table backwards. The reverse lookup
    /// matches "to" and returns "from", so 50 in (2, 1) gives 70.
    /// </summary>
    [Fact]
    public void RelativeItemsSearchOnlyTheFirstTableOfAPair()
    {
        var db = new RelativeItemsDatabase
        {
            database =
            {
                new() { body1 = 1, body2 = 2, relativeItems = { new() { from = 50, to = 60 } } },
                new() { body1 = 1, body2 = 2, relativeItems = { new() { from = 51, to = 61 } } },
                new() { body1 = 2, body2 = 1, relativeItems = { new() { from = 70, to = 50 } } },
            },
        };
        Assert.Equal(60, db.GetRelativeItem(1, 2, 50));
        Assert.Null(db.GetRelativeItem(1, 2, 51));
        Assert.Null(db.GetRelativeItem(2, 1, 60));
        Assert.Equal(70, db.GetReverseRelativeItem(2, 1, 50));
        Assert.Equal(50, db.GetReverseRelativeItem(1, 2, 60));
    }
}
