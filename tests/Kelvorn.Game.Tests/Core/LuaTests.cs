/*
 * Checks how the settings object Lua is loaded from JSON text or from a folder, and what its
 * lookups answer. Most lookup tests load the same Fixture text, each into its own Lua, so a change
 * made by one test cannot reach another. Other tests use small JSON texts to isolate one loading
 * rule, such as debug switches, nulls or malformed fields. The folder test writes real files to a
 * temporary directory and changes them step by step, so its order matters. Address building and
 * banner rotation are also tested directly on NetworkDatabase and Advertsing.
 */
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Core;

public class LuaTests
{
    /// <summary>
    /// The two option sets differ only in AllowDebugSettings, so a different result from the same
    /// JSON comes from that switch alone.
    /// </summary>
    private static readonly LuaLoadOptions Release = new() { AllowDebugSettings = false };
    private static readonly LuaLoadOptions Debug = new() { AllowDebugSettings = true };

    // Duplicated ids on purpose: every lookup must give the first entry in list order.
    private const string Fixture = """
    {
      "characters": [ { "characterId": 7, "characterName": "first" }, { "characterId": 7, "characterName": "second" },
                      { "characterId": 9, "characterName": "other" } ],
      "raceDatabase": [ { "id": 2, "nameHash": "r-first" }, { "id": 2, "nameHash": "r-second" } ],
      "dashProperties": [ { "id": 1, "useReverseDirection": true }, { "id": 1, "useReverseDirection": false } ],
      "vocationDatabase": [ { "vocation": "Ninja", "nameHash": "v-first" }, { "vocation": 3, "nameHash": "v-second" } ],
      "upgrades": [ { "type": 5, "nameHash": "u-first" }, { "type": "Speed", "nameHash": "u-second" } ],
      "gameSettings": [ { "id": 4, "nameHash": "g-first" }, { "id": 4, "nameHash": "g-second" } ],
      "mobs": [ { "id": 3, "nameHash": "m-first" }, { "id": 3, "nameHash": "m-second" } ],
      "loots": [ { "id": 3, "nameHash": "l-first" }, { "id": 3, "nameHash": "l-second" } ],
      "chests": [ { "id": 1, "assetReferenceChestAnimation": "chest_a" }, { "id": 1, "assetReferenceChestAnimation": "chest_b" } ],
      "hyperSoulDatabase": [ { "characterId": 5, "probability": 1 }, { "characterId": 5, "probability": 2 } ],
      "socialSettings": [ { "hash": "discord", "URL": "https://d/1" }, { "hash": "discord", "URL": "https://d/2" } ],
      "userTags": [ { "id": 1, "hash": "ADM", "colorHash": "red" }, { "id": 2, "hash": "VIP", "colorHash": "#FFD700" },
                    { "id": 2, "hash": "PRO", "colorHash": "blue" } ],
      "networkDatabaseSettings": { "debugMode": false, "connectionUrl": "https://api.example/v1/", "masterURL": "http://m.example", "masterPort": "3000" },
      "advertsing": { "bannerUnitIds": [ "b0", "b1", "b2" ] }
    }
    """;

    [Fact]
    public void LookupsByIdGiveTheFirstMatchInListOrderOrNull()
    {
        var lua = Lua.Load(Fixture);
        Assert.Equal("first", lua.GetCharacterById(7)!.characterName);
        // Character takes a list position, unlike GetCharacterById: position 1 holds the second
        // entry although its id is also 7.
        Assert.Equal("second", lua.Character(1).characterName);
        Assert.Equal("r-first", lua.GetRace(2)!.nameHash);
        Assert.Equal("r-second", lua.GetRaceByIndex(1).nameHash);
        Assert.True(lua.GetDashProperty(1)!.useReverseDirection);
        Assert.Equal("v-first", lua.GetVocation(Vocation.Ninja)!.nameHash);
        // Enum fields may be written as a number or a name. The first upgrade has type 5 and the
        // second "Speed", so u-first comes back only if 5 is read as Speed.
        Assert.Equal("u-first", lua.Upgrade(AttributeType.Speed)!.nameHash);
        Assert.Equal("g-first", lua.GameSetting(4)!.nameHash);
        Assert.Equal("m-first", lua.GetMobProperty(3)!.nameHash);
        Assert.Equal("l-first", lua.GetLoot(3)!.nameHash);
        Assert.Equal("chest_a", lua.GetChest(1)!.assetReferenceChestAnimation.Key);
        Assert.Equal(1, lua.GetHyperSoulCharacter(5)!.probability);

        Assert.Null(lua.GetCharacterById(8));
        Assert.Null(lua.GetRace(1));
        Assert.Null(lua.GetDashProperty(2));
        Assert.Null(lua.GetVocation(Vocation.Human));
        Assert.Null(lua.Upgrade(AttributeType.Power));
        Assert.Null(lua.GameSetting(1));
        Assert.Null(lua.GetMobProperty(1));
        Assert.Null(lua.GetLoot(1));
        Assert.Null(lua.GetChest(2));
        Assert.Null(lua.GetHyperSoulCharacter(1));
        // Being listed in hyperSoulDatabase does not count as unlocked: id 5 has two entries there
        // and the answer is still false.
        Assert.False(lua.AlreadyUnlockedHyperSoul(5));
    }

    /// <summary>
    /// The match is case-sensitive, so "Discord" misses "discord", and a miss gives an empty text
    /// where the record lookups give null.
    /// </summary>
    [Theory]
    [InlineData("discord", "https://d/1")]
    [InlineData("youtube", "")]
    [InlineData("", "")]
    [InlineData("Discord", "")]
    public void SocialUrlIsTheFirstMatchOrTheEmptyText(string key, string expected)
        => Assert.Equal(expected, Lua.Load(Fixture).GetSocialURL(key));

    /// <summary>
    /// Tags are the exception to the first-match rule: id 2 has two entries and both are joined,
    /// VIP before PRO, with no separator.
    /// </summary>
    [Theory]
    [InlineData(1, "<color=red>[ADM]</color>")]
    [InlineData(2, "<color=#FFD700>[VIP]</color><color=blue>[PRO]</color>")]
    [InlineData(3, "")]
    public void UserTagJoinsEveryTagOfTheIdInListOrder(int id, string expected)
        => Assert.Equal(expected, Lua.Load(Fixture).GetUserTag(id));

    /// <summary>
    /// The debug flag replaces only the REST address; the master address is still built as URL,
    /// colon, port. Null parts count as empty text, which leaves just ":" when both are null.
    /// </summary>
    [Theory]
    [InlineData(false, "https://api.example/v1/", "http://m.example", "3000", "https://api.example/v1/", "http://m.example:3000")]
    [InlineData(true, "https://api.example/v1/", "http://m.example", "3000", "http://127.0.0.1:8000/api/", "http://m.example:3000")]
    [InlineData(false, "https://x/", "http://m.example", "", "https://x/", "http://m.example:")]
    [InlineData(false, null, null, null, "", ":")]
    public void ServerAddresses(bool debug, string? connection, string? master, string? port, string expectedRest, string expectedMaster)
    {
        var net = new NetworkDatabase(debug, connection!, master!, port!);
        Assert.Equal(expectedRest, net.GetConnectionURL);
        Assert.Equal(expectedMaster, net.GetMasterURL);
    }

    [Fact]
    public void NetworkSettingsAccessorIsACopy()
    {
        var lua = Lua.Load(Fixture);
        var copy = lua.NetworkDatabaseSettings;
        // The write goes to the copy alone, so the next read from lua must still show the address
        // from the fixture. UseServers below is the call that does change the stored addresses.
        copy.connectionUrl = "https://changed/";
        Assert.Equal("https://api.example/v1/", lua.NetworkDatabaseSettings.GetConnectionURL);

        lua.UseServers("http://127.0.0.1:40000/api/", "http://127.0.0.1", "40001");
        Assert.Equal("http://127.0.0.1:40000/api/", lua.NetworkDatabaseSettings.GetConnectionURL);
        Assert.Equal("http://127.0.0.1:40001", lua.NetworkDatabaseSettings.GetMasterURL);
    }

    /// <summary>
    /// The index moves first and wraps at the end of the list. With three ids it goes 0 to 1, 2, 0,
    /// so the first call gives b1 and b0 comes third.
    /// </summary>
    [Theory]
    [InlineData(new[] { "b0", "b1", "b2" }, new[] { "b1", "b2", "b0", "b1", "b2", "b0" })]
    [InlineData(new[] { "only" }, new[] { "only", "only", "only" })]
    [InlineData(new[] { "b0", "b1" }, new[] { "b1", "b0", "b1" })]
    public void BannerRotationAdvancesBeforeItReads(string[] ids, string[] expected)
    {
        var ads = new Advertsing { bannerUnitIds = ids.ToList() };
        // The expected array also sets the number of calls: Select asks for one banner per entry,
        // in order, on the same ads object.
        Assert.Equal(expected, expected.Select(_ => ads.GetSequentialBanner()).ToArray());
    }

    /// <summary>
    /// With no ids there is no position to wrap to, so the call must return null and leave the
    /// index at 0, however often it is repeated.
    /// </summary>
    [Fact]
    public void BannerRotationOverAnEmptyListGivesNothingAndStaysPut()
    {
        var ads = new Advertsing();
        Assert.Null(ads.GetSequentialBanner());
        Assert.Null(ads.GetSequentialBanner());
        Assert.Equal(0, ads.bannerIndex);
    }

    [Fact]
    public void BannerIndexStartsAtZeroWhateverTheFileSays()
    {
        // If the index 1 in the file were kept, the first call would advance it past the end, wrap
        // to 0 and give "a". Getting "b" shows that it started at 0.
        var lua = Lua.Load("""{ "advertsing": { "bannerUnitIds": ["a", "b"], "bannerIndex": 1 } }""");
        Assert.Equal("b", lua.advertsing.GetSequentialBanner());
    }

    [Fact]
    public void TestModeAndDebugEndpointNeedDebugSettingsAllowed()
    {
        const string json = """{ "testeMode": true, "networkDatabaseSettings": { "debugMode": true, "connectionUrl": "https://api/" } }""";
        // Without permission both switches in the JSON are dropped, while ordinary values beside
        // them, such as the connection URL, are kept.
        var release = Lua.Load(json, Release);
        Assert.False(release.testeMode);
        Assert.Equal("https://api/", release.NetworkDatabaseSettings.GetConnectionURL);

        var debug = Lua.Load(json, Debug);
        Assert.True(debug.testeMode);
        Assert.Equal(NetworkDatabase.DebugConnectionURL, debug.NetworkDatabaseSettings.GetConnectionURL);

        // Permission alone turns nothing on: with an empty object the debug switches stay false,
        // and initializeAds is true by default.
        var defaults = Lua.Load("{}", Debug);
        Assert.False(defaults.testeMode);
        Assert.False(defaults.networkDatabaseSettings.debugMode);
        Assert.Equal("", defaults.testAccountId);
        Assert.True(defaults.initializeAds);
    }

    /// <summary>
    /// The rows fail at different depths: text that does not parse, a root that is not an object,
    /// an object where a list belongs, a word for a number, and an unknown enum name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "characters": { "characterId": 1 } }""")]
    [InlineData("""{ "characters": [ { "characterId": "seven" } ] }""")]
    [InlineData("""{ "vocationDatabase": [ { "vocation": "Pirate" } ] }""")]
    public void BadSettingsFailWithAClearError(string json)
    {
        var ex = Assert.Throws<LuaLoadException>(() => Lua.Load(json));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
        // TryLoad reports the same failure without throwing: it returns null and hands out the
        // message that Load puts in its exception.
        Assert.Null(Lua.TryLoad(json, out var error));
        Assert.Equal(ex.Message, error);
    }

    /// <summary>
    /// A null must not overwrite the list a new Lua starts with, otherwise GetUserTag would have no
    /// list to walk.
    /// </summary>
    [Fact]
    public void NullsInTheFileKeepEmptyLists()
    {
        var lua = Lua.Load("""{ "characters": null, "userTags": null }""");
        Assert.Empty(lua.characters);
        Assert.Equal("", lua.GetUserTag(1));
    }

    [Fact]
    public void FolderMergesDatabaseFilesAndRefusesAFieldGivenTwice()
    {
        var dir = Directory.CreateTempSubdirectory("kelvorn-lua-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, Lua.MainFile), """{ "GeneralSettings": { "appVersion": 3 } }""");
            File.WriteAllText(Path.Combine(dir.FullName, "characters.json"), """{ "characters": [ { "characterId": 1 } ] }""");
            var lua = Lua.LoadFrom(dir.FullName);
            Assert.Equal(3, lua.GeneralSettings.AppVersion);
            Assert.NotNull(lua.GetCharacterById(1));

            // A field may come from one file only, even when the second copy is an empty list. The
            // message must name both the field and the file, so that the author can find the
            // clash.
            File.WriteAllText(Path.Combine(dir.FullName, "more.json"), """{ "characters": [] }""");
            var ex = Assert.Throws<LuaLoadException>(() => Lua.LoadFrom(dir.FullName));
            Assert.Contains("characters", ex.Message);
            Assert.Contains("more.json", ex.Message);

            File.Delete(Path.Combine(dir.FullName, Lua.MainFile));
            Assert.Throws<LuaLoadException>(() => Lua.LoadFrom(dir.FullName));
        }
        finally
        {
            dir.Delete(true);
        }
        // The folder is gone by now, and that too must surface as LuaLoadException and not as a
        // plain file system exception.
        Assert.Throws<LuaLoadException>(() => Lua.LoadFrom(dir.FullName));
    }
}
