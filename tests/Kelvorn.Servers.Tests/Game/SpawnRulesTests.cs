/*
 * Checks how a client's respawn request becomes the values a fighter is spawned with, and how
 * names and outfits from clients are cleaned. SpawnRules.Plan gets the player with its backend
 * record, the room and the request array, and returns a plan, or null with an error text. Request
 * and Player hold deliberately different values for level, upgrades, trainings and
 * transformations, so an assertion can tell which side a spawn value came from.
 */
using System.Numerics;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Records;
using Kelvorn.Protocol.Spawn;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class SpawnRulesTests
{
    /// <summary>A respawn request as the client builds it, claiming a level and upgrades it does not have.</summary>
    internal static object[] Request(int characterId = 5, string outfit = "{\"Item1\":3,\"Item2\":[]}", string spawn = "null")
    {
        // The request is a bare object array, so each value must sit at its RespawnValues index
        // and have the right type. The parameters are the values that tests vary; the defaults
        // make a request that Plan accepts.
        var r = new object[RespawnValues.Count];
        r[RespawnValues.CharacterName] = "Rook";
        r[RespawnValues.Upgrades] = "[{\"Type\":1,\"Value\":999.0}]";
        r[RespawnValues.PointsDistribution] = "[{\"type\":1,\"points\":999}]";
        r[RespawnValues.CharacterId] = characterId;
        r[RespawnValues.Outfit] = outfit;
        r[RespawnValues.OutfitIndex] = 1;
        r[RespawnValues.IdleAnimation] = 2;
        r[RespawnValues.EnergyAnimation] = 3;
        r[RespawnValues.RunAnimation] = 4;
        r[RespawnValues.DashProperty] = 5;
        r[RespawnValues.One] = 1;
        r[RespawnValues.RaceId] = 6;
        r[RespawnValues.AlignmentId] = 7;
        r[RespawnValues.VocationId] = 8;
        r[RespawnValues.Empty] = "";
        r[RespawnValues.Zero] = 0;
        r[RespawnValues.SpawnSettings] = spawn;
        r[RespawnValues.Pet] = "{\"petId\":9,\"classification\":1,\"attributes\":[]}";
        r[RespawnValues.Level] = 99;
        r[RespawnValues.Transformations] = "[{\"transformationId\":7,\"transformationIndex\":9}]";
        r[RespawnValues.Trainings] = "[{\"AttributeType\":1,\"Amount\":99}]";
        return r;
    }

    /// <summary>
    /// Character 5 matches the default request. The record names no equipped pet, although the
    /// request asks for pet 9.
    /// </summary>
    internal static GamePlayer Player() => new(3, "Rook")
    {
        Record = new PlayerRecord
        {
            Characters =
            {
                new CharacterSnapshot
                {
                    CharacterId = 5, Level = 4,
                    Upgrades = { new CharacterUpgrade { Type = 2, Value = 1 } },
                    Trainings = { new ServerTrainingData { AttributeType = 3, Amount = 1 } },
                    Transformations = { new NetworkTransformation { transformationId = 1, transformationIndex = 0 } },
                },
            },
        },
    };

    /// <summary>
    /// Shared by the tests here, which only pass it to Plan. Its spawn point (0, 2) is the position
    /// expected when a request names no place.
    /// </summary>
    private static readonly GameRoom Zone = new(1, new RoomProps(), true, true, 0, new Vector2(0, 2));

    [Fact]
    public void The_spawn_values_take_progress_from_the_backend_and_look_from_the_request()
    {
        var plan = SpawnRules.Plan(Player(), Zone, Request(), out string error);
        // The error text is passed as the message, so a refused plan shows its reason when the
        // test fails.
        Assert.True(plan != null, error);
        var v = plan.Values;
        Assert.Equal(FighterSpawnValues.Count, v.Length);
        // Compares exact runtime types: an int where the layout wants a float or a byte would fail
        // here even if the number were right.
        for (int i = 0; i < v.Length; i++) Assert.Equal(FighterSpawnValues.Types[i], v[i].GetType());
        // The network id 3 comes from the player and the level 4 from the record, not the 99 the
        // request claims.
        Assert.Equal(("Rook", 5, 3, 4), ((string)v[FighterSpawnValues.UserName], (int)v[FighterSpawnValues.CharacterId], (int)v[FighterSpawnValues.NetworkId], (int)v[FighterSpawnValues.Level]));
        Assert.Equal("[{\"Type\":2,\"Value\":1.0}]", v[FighterSpawnValues.UpgradeData]);
        Assert.Equal("[{\"AttributeType\":3,\"Amount\":1}]", v[FighterSpawnValues.Trainings]);
        Assert.Equal("[{\"transformationId\":1,\"transformationIndex\":0}]", v[FighterSpawnValues.TransformationData]);
        Assert.Equal("null", v[FighterSpawnValues.PetData]);
        // These looks are copied from the request, where the energy animation's 3 arrives as the
        // charge animation.
        Assert.Equal((2, 3, 4, 5, 8), ((int)v[FighterSpawnValues.IdleAnimation], (int)v[FighterSpawnValues.ChargeAnimation], (int)v[FighterSpawnValues.RunAnimation], (int)v[FighterSpawnValues.DashProperty], (int)v[FighterSpawnValues.VocationId]));
        Assert.Contains("\"MaxHealth\":130.0", (string)v[FighterSpawnValues.InitialStats]);
        Assert.Equal(new Vector2(0, 2), plan.Position);
        Assert.Equal("{\"Item1\":3,\"Item2\":[]}", plan.Outfit);
    }

    /// <summary>
    /// The backend's pet_id, pet_classifications_id and attribute_id become petId, classification
    /// and Type. An equipped pet without a pet_id can't be translated and gives "null", the same as
    /// no pet, and the request's pet 9 is not used as a substitute.
    /// </summary>
    [Theory]
    // the backend's equipped pet                                                                  the spawn value
    [InlineData("null", "null")]
    [InlineData("{\"id\":7,\"pet_id\":2,\"pet_classifications_id\":3,\"pet\":{\"id\":2},\"attributes\":[{\"attribute_id\":2,\"value\":2.5}]}",
        "{\"petId\":2,\"classification\":3,\"attributes\":[{\"Type\":2,\"value\":2.5}]}")]
    [InlineData("{\"id\":8,\"pet_id\":9,\"pet_classifications_id\":1,\"pet\":null,\"attributes\":[]}", "{\"petId\":9,\"classification\":1,\"attributes\":[]}")]
    [InlineData("{\"id\":8}", "null")]
    public void The_pet_spawned_is_the_one_the_backend_says_is_equipped_whatever_the_request_names(string equipped, string spawned)
    {
        // Going through BackendPlayerDirectory.Read tests the reading of the backend's reply and
        // the spawn value together.
        var body = Newtonsoft.Json.Linq.JObject.Parse("{\"characters\":[{\"character_id\":5}],\"equipped_pet\":" + equipped + "}");
        var player = new GamePlayer(3, "Rook") { Record = BackendPlayerDirectory.Read(body) };
        var plan = SpawnRules.Plan(player, Zone, Request(), out string error);
        Assert.True(plan != null, error);
        Assert.Equal(spawned, plan.Values[FighterSpawnValues.PetData]);
    }

    [Theory]
    [InlineData(6, "{\"Item1\":3,\"Item2\":[]}", "null")]                       // a character the player does not own
    [InlineData(5, "{\"Item1\":\"x\",\"Item2\":[]}", "null")]                   // body id not a number
    [InlineData(5, "not json", "null")]
    [InlineData(5, "{\"Item1\":3,\"Item2\":[]}", "{\"spawnPos\":{\"x\":1e30,\"y\":0}}")] // spawn far outside the world
    [InlineData(5, "{\"Item1\":3,\"Item2\":[]}", "{\"spawnPos\":")]
    public void A_request_with_a_value_out_of_range_is_refused(int characterId, string outfit, string spawn)
    {
        // Broken JSON and wrong types must come back as a null plan with an error; an exception
        // escaping from Plan would fail the test.
        Assert.Null(SpawnRules.Plan(Player(), Zone, Request(characterId, outfit, spawn), out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_named_spawn_place_is_used()
    {
        // The place in the request takes precedence over the room's spawn point (0, 2).
        var plan = SpawnRules.Plan(Player(), Zone, Request(spawn: "{\"spawnPos\":{\"x\":4.5,\"y\":-1.0}}"), out _);
        Assert.Equal(new Vector2(4.5f, -1), plan!.Position);
    }

    /// <summary>
    /// A coloured tag in front of the name is removed whole, while other angle brackets become the
    /// look-alikes ‹ and ›, so the text stays but is no longer markup. A name with nothing
    /// printable left becomes "Player", and the 30-character name is cut to 24.
    /// </summary>
    [Theory]
    [InlineData("Rook", "Rook")]
    [InlineData("<color=#ff0000>[GM]</color> Rook", "Rook")]
    [InlineData("<b>Rook</b>", "\u2039b\u203ARook\u2039/b\u203A")]
    [InlineData("\u0001\u0002", "Player")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    public void Nicknames_lose_client_tags_and_markup(string sent, string shown)
    {
        Assert.Equal(shown, GameServer.ShownNickname(sent));
    }

    [Fact]
    public void Escaped_text_holds_no_angle_brackets()
    {
        string escaped = RichText.Escape("<color=red>hi</color><size=300>", 200);
        Assert.DoesNotContain('<', escaped);
        Assert.DoesNotContain('>', escaped);
    }

    /// <summary>
    /// The character owns item 7 alone. In the second row all five entries go: an id too large for
    /// an int, one not owned, a string, a bare number and an object without an id. A null Item2 is
    /// left alone, and extra fields such as key don't cost a piece its place.
    /// </summary>
    [Theory]
    // outfit, pieces left (by item id), pieces taken off
    [InlineData("{\"Item1\":1,\"Item2\":[{\"ItemId\":7},{\"ItemId\":8}]}", "7", 1)]
    [InlineData("{\"Item1\":1,\"Item2\":[{\"ItemId\":99999999999},{\"ItemId\":-7},{\"ItemId\":\"7\"},3,{}]}", "", 5)]
    [InlineData("{\"Item1\":1,\"Item2\":null}", null, 0)]
    [InlineData("{\"Item1\":1,\"Item2\":[{\"ItemId\":7,\"key\":\"a\"}]}", "7", 0)]
    public void An_outfit_keeps_only_pieces_the_character_owns_and_odd_pieces_are_taken_off_not_thrown(string outfit, string? left, int stripped)
    {
        string result = SpawnRules.OwnedPiecesOnly(outfit, new HashSet<int> { 7 }, out int off);
        Assert.Equal(stripped, off);
        // The cast gives null when Item2 is not an array, which is how the row that expects null
        // pieces is told from one with an empty list.
        var pieces = Newtonsoft.Json.Linq.JObject.Parse(result)["Item2"] as Newtonsoft.Json.Linq.JArray;
        Assert.Equal(left, pieces == null ? null : string.Join(",", pieces.Select(p => (int)p["ItemId"]!)));
        // With nothing to strip the very same string must come back, not one written anew from
        // parsed JSON.
        if (stripped == 0) Assert.Same(outfit, result);
    }
}
