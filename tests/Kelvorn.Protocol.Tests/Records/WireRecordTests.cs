/*
 * Fixes the JSON form of the records that cross the wire, down to key names, key order and number
 * format. Samples pairs each object with its exact text; one test serializes it through WireJson,
 * reads the text back and serializes again, and both results must equal that text. The other tests
 * cover what a round trip cannot show: keys in another case, ServerInfo's two ways of comparing,
 * JSON nested in a string, and how bad, empty or null text is handled. A failure here means that
 * the other side would see a changed message.
 */
using Kelvorn.Protocol.Records;

namespace Kelvorn.Protocol.Tests.Records;

public class WireRecordTests
{
    /// <summary>
    /// The texts are compared character by character, so reordering, renaming or adding a
    /// serialized member breaks its row. Enums appear as numbers and unset objects as null, not as
    /// missing keys.
    /// </summary>
    public static TheoryData<object, string> Samples => new()
    {
        {
            new RoomProps
            {
                // These members travel under short keys: roomName becomes N, groupID becomes ID,
                // and gameMode Advanced is written as 3 under GM.
                roomName = "Arena", roomPassword = "pw", roomMap = 3, groupID = 9, roomMaxPlayers = 18, roomCurrentPlayers = 2,
                ignoreAttributes = true, canFly = true, canUseTechniques = false, reverseTransformation = true, teamMode = true,
                gameMode = GameMode.Advanced, useGadgets = true, mapVariation = 1, Initialized = true,
            },
            "{\"N\":\"Arena\",\"P\":\"pw\",\"M\":3,\"ID\":9,\"MP\":18,\"CP\":2,\"IA\":true,\"CF\":true,\"CT\":false,\"R\":true,\"TM\":true,\"GM\":3,\"UG\":true,\"MV\":1,\"I\":true}"
        },
        {
            new CreateRoomArgs("Mine", "", 4, 0, 18, ignoreAttributes: true, reverseTransformation: false, useGadgets: true, GameMode.Beginners)
            {
                // Set here because the constructor call does not cover them; teamArgs stays unset
                // and is therefore written as null.
                canFly = true, canUseTechniques = true,
            },
            "{\"name\":\"Mine\",\"password\":\"\",\"mapId\":4,\"mapVariationId\":0,\"maxPlayers\":18,\"gameMode\":1,\"ignoreAttributes\":true,\"canFly\":true,\"canUseTechniques\":true,\"reverseTransformation\":false,\"useGadgets\":true,\"teamArgs\":null}"
        },
        {
            new CreateRoomArgs { name = "T", teamArgs = new TeamRoomArgs(2, 12) },
            "{\"name\":\"T\",\"password\":\"\",\"mapId\":0,\"mapVariationId\":0,\"maxPlayers\":0,\"gameMode\":0,\"ignoreAttributes\":false,\"canFly\":false,\"canUseTechniques\":false,\"reverseTransformation\":false,\"useGadgets\":false,\"teamArgs\":{\"timeIndex\":2,\"maxPlayerIndex\":12}}"
        },
        {
            new MatchLobbySettings { name = "L", password = "x", mapId = 2, mapVariation = 1, teamMode = true, canFly = true, useGadgets = true },
            "{\"name\":\"L\",\"password\":\"x\",\"mapId\":2,\"mapVariation\":1,\"teamMode\":true,\"reverseTransformation\":false,\"canFly\":true,\"canUseTechniques\":false,\"useGadgets\":true,\"ignoreAttributes\":false}"
        },
        {
            new NetworkPlayerInfo { Nickname = "Ann", NetworkId = 5, Team = "bt", Leader = true, Status = PlayerLobbyStatus.Ready },
            "{\"Nickname\":\"Ann\",\"NetworkId\":5,\"Team\":\"bt\",\"Leader\":true,\"Status\":2}"
        },
        {
            new ServerInfo { serverIp = "127.0.0.1", serverPort = 5055, countryId = 3, serverZone = 2, connectedPlayersCount = 4, serverMaxConnections = 12 },
            "{\"serverIp\":\"127.0.0.1\",\"serverPort\":5055,\"countryId\":3,\"serverZone\":2,\"connectedPlayersCount\":4,\"serverMaxConnections\":12}"
        },
        {
            new NodeRoom
            {
                // The five ServerInfo arguments are address, port, zone, connected players and
                // maximum. The country is not among them, and this constructor sets it to 1, as
                // the expected text shows.
                server = new ServerInfo("h", 1, 1, 0, 12), roomName = "R", roomPassword = "", roomId = 7, mapId = 2, currentPlayers = 1,
                maxPlayers = 18, ignoreAttributes = false, canFly = true, canUseTechniques = true, gameMode = GameMode.Unlimited, teamMode = false,
            },
            "{\"server\":{\"serverIp\":\"h\",\"serverPort\":1,\"countryId\":1,\"serverZone\":1,\"connectedPlayersCount\":0,\"serverMaxConnections\":12},\"roomName\":\"R\",\"roomPassword\":\"\",\"roomId\":7,\"mapId\":2,\"currentPlayers\":1,\"maxPlayers\":18,\"ignoreAttributes\":false,\"canFly\":true,\"canUseTechniques\":true,\"gameMode\":4,\"teamMode\":false}"
        },
        { new SlaveServer { country = 2 }, "{\"country\":2}" },
        {
            new MasterInitialInfo { connectsPlayers = 12, servers = { new ServerInfo("a", 2, 3, 4, 5) } },
            "{\"connectsPlayers\":12,\"servers\":[{\"serverIp\":\"a\",\"serverPort\":2,\"countryId\":1,\"serverZone\":3,\"connectedPlayersCount\":4,\"serverMaxConnections\":5}]}"
        },
        { new RespawSettings(1.5f, -2f), "{\"spawnPos\":{\"x\":1.5,\"y\":-2.0}}" },
        {
            new NetworkPet { petId = 3, classification = 1, attributes = { new AttributeFactor { Type = 2, value = 0.5f } } },
            "{\"petId\":3,\"classification\":1,\"attributes\":[{\"Type\":2,\"value\":0.5}]}"
        },
        { new CharacterUpgrade { Type = 1, Value = 2.5f }, "{\"Type\":1,\"Value\":2.5}" },
        { new CharacterPointsDistribution { type = 4, points = 10 }, "{\"type\":4,\"points\":10}" },
        { new ServerTrainingData { AttributeType = 6, Amount = 2 }, "{\"AttributeType\":6,\"Amount\":2}" },
        { new NetworkTransformation { transformationId = 8, transformationIndex = 1 }, "{\"transformationId\":8,\"transformationIndex\":1}" },
        { new NetworkCoin { coinId = 1, amount = 30 }, "{\"coinId\":1,\"amount\":30}" },
        { new TileCell(-3, 4, 0), "{\"x\":-3,\"y\":4,\"z\":0}" },
        { new CustomTileData { life = 0.25f, position = new TileCell(1, 2, 0) }, "{\"life\":0.25,\"position\":{\"x\":1,\"y\":2,\"z\":0}}" },
        { TechniqueRendererData.Create(5, new[] { 1, 7 }, 2), "{\"Item1\":5,\"Item2\":\"[1,7]\",\"Item3\":2}" },
        {
            new DBNetworkScore { network_id = 3, score = 120, nickname = "Bo", character_id = 2, kills = 4, deaths = 1 },
            "{\"network_id\":3,\"score\":120,\"nickname\":\"Bo\",\"character_id\":2,\"kills\":4,\"deaths\":1}"
        },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void RecordsTravelUnderTheirExactKeysAndReadBack(object sample, string expected)
    {
        string json = WireJson.Serialize(sample);
        Assert.Equal(expected, json);

        // Reads with the plain serializer and the sample's runtime type, so the record's own
        // declarations have to be enough to restore it.
        object? back = Newtonsoft.Json.JsonConvert.DeserializeObject(json, sample.GetType());
        // Comparing text again, and not objects, means that the records need no equality of their
        // own; a member lost in reading would show up as its default value.
        Assert.Equal(expected, WireJson.Serialize(back));
    }

    [Fact]
    public void PlayerInfoKeysAreReadWithoutRegardToCase()
    {
        // None of these keys has the casing that the record writes, yet each must land in its
        // member. Status 4 reads as Playing, where Ready in the samples is 2.
        var players = WireJson.Deserialize<List<NetworkPlayerInfo>>(
            "[{\"nickname\":\"a\",\"networkid\":4,\"TEAM\":\"rt\",\"leader\":true,\"status\":4}]")!;
        var p = Assert.Single(players);
        Assert.Equal(("a", 4, "rt", true, PlayerLobbyStatus.Playing), (p.Nickname, p.NetworkId, p.Team, p.Leader, p.Status));
    }

    [Fact]
    public void ServerInfoEqualityComparesAllFieldsAndCompareIgnoresPlayerCounts()
    {
        var a = new ServerInfo("10.0.0.1", 5055, 2, 3, 12);
        // ServerInfo is a struct, so this is a copy, and changing b leaves a alone.
        var b = a;
        b.connectedPlayersCount = 4;
        Assert.NotEqual(a, b);
        Assert.True(a != b);
        // a has 3 connected players and b has 4: the two are unequal, yet Compare still takes them
        // for the same server.
        Assert.True(a.Compare(b));

        var otherCountry = a;
        otherCountry.countryId = 3;
        Assert.False(a.Compare(otherCountry));
        // Still 1 after otherCountry was set to 3, which confirms the copy and the country given
        // by the five-argument constructor.
        Assert.Equal(1, a.countryId);
        Assert.Equal(default, new ServerInfo());

        // Leaves out both player counts, which is accepted, and the country in the text wins over
        // the constructor's 1.
        var read = WireJson.Deserialize<ServerInfo>("{\"serverIp\":\"x\",\"serverPort\":1,\"countryId\":3,\"serverZone\":1}");
        Assert.Equal(3, read.countryId);
    }

    [Fact]
    public void TechniqueColoursAreJsonInsideAString()
    {
        // Item2 is a string that itself holds a JSON array, so Colours has to parse a second time
        // to get the numbers.
        var data = WireJson.Deserialize<TechniqueRendererData>("{\"Item1\":2,\"Item2\":\"[4,5,6]\",\"Item3\":1}")!;
        Assert.Equal(new[] { 4, 5, 6 }, data.Colours());
    }

    /// <summary>
    /// Covers null, empty text, text cut off in the middle, a value of the wrong type and an array
    /// where an object belongs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"N\":")]
    [InlineData("{\"M\":\"not a number\"}")]
    [InlineData("[1,2]")]
    public void BadTextIsRefusedWithAReason(string? json)
    {
        bool ok = WireJson.TryDeserialize<RoomProps>(json, out var room, out string error);
        // Success here comes with a null room, so a true result alone does not tell a caller that
        // there is an object to use.
        if (json == "")
        {
            // An empty text reads as no object, the serializer's own rule.
            Assert.True(ok);
            Assert.Null(room);
            return;
        }
        Assert.False(ok);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void AMissingObjectTravelsAsTheTextNull()
    {
        // A null object is written as the four letters null and not as empty text, although both
        // read back as null.
        Assert.Equal("null", WireJson.Serialize(null));
        Assert.Null(WireJson.Deserialize<NetworkPet>("null"));
    }
}
