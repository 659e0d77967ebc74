using Kelvorn.Engine.Assets;
using Kelvorn.Game.Core;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Core;

/// <summary>
/// The settings reader (fields side by side, members set through reflection) gives what one whole-object
/// read with the serializer's own contracts gives: the same records and the same errors.
/// </summary>
public class SettingsReaderTests
{
    private static Lua WholeObject(JObject root) => root.ToObject<Lua>(JsonSerializer.Create(new JsonSerializerSettings
    {
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    }))!;

    private static readonly string Folder = Path.Combine(ContentLocator.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content folder not found"), Lua.DefaultFolder);

    public static TheoryData<string> SettingsFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    // Everything the records hold, as text: a field read differently shows up as a differing line.
    private static string Dump(Lua lua) => JsonConvert.SerializeObject(lua, Formatting.Indented, new JsonSerializerSettings
    {
        ReferenceLoopHandling = ReferenceLoopHandling.Serialize,
        TypeNameHandling = TypeNameHandling.Auto,
    });

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void EachSettingsFileGivesTheSameRecords(string file)
    {
        var root = JObject.Parse(File.ReadAllText(Path.Combine(Folder, file)));
        Assert.NotEmpty(root.Properties());
        Assert.Equal(Dump(WholeObject((JObject)root.DeepClone())), Dump(Lua.Read(root)));
    }

    [Fact]
    public void TheWholeFolderGivesTheSameRecords()
    {
        var merged = new JObject();
        foreach (var f in Directory.GetFiles(Folder, "*.json"))
            foreach (var p in JObject.Parse(File.ReadAllText(f)).Properties()) merged.Add(p.Name, p.Value);
        var whole = WholeObject((JObject)merged.DeepClone());
        Assert.NotEmpty(whole.characters);
        Assert.Equal(Dump(whole), Dump(Lua.Read(merged)));
        // And through the folder load the game uses, with its own merging and after-load rules.
        var loaded = Lua.LoadFrom(Folder);
        Assert.Equal(whole.characters.Count, loaded.characters.Count);
        Assert.Equal(whole.raceDatabase.Select(r => r.id), loaded.raceDatabase.Select(r => r.id));
    }

    [Theory]
    // Names differing in case, a null kept out, a field the serializer skips, and an accessor without a setter.
    [InlineData("""{ "Characters": [ { "characterId": 4 } ], "userTags": null, "LoadingBar": "bar", "loadingBar": "kept" }""")]
    [InlineData("""{ "characters": [ { "characterId": 1 } ], "characters ": 3, "Characters": [ { "characterId": 2 } ] }""")]
    [InlineData("""{ "Maps": { }, "Host": [ { } ], "sceneSettings": { "mainScene": "M" }, "networkDatabaseSettings": { "masterPort": 7 } }""")]
    public void MatchingAndNullsFollowTheWholeObjectRead(string json)
    {
        var root = JObject.Parse(json);
        Assert.Equal(Dump(WholeObject((JObject)root.DeepClone())), Dump(Lua.Read(root)));
    }

    [Theory]
    // The first bad field in the file's order is the one reported, with its path, whichever thread met it first.
    [InlineData("""{ "characters": [ { "characterId": "seven" } ], "vocationDatabase": [ { "vocation": "Pirate" } ] }""")]
    [InlineData("""{ "vocationDatabase": [ { "vocation": "Pirate" } ], "characters": [ { "characterId": "seven" } ] }""")]
    [InlineData("""{ "dashProperties": [ 1 ], "raceDatabase": { "id": 1 } }""")]
    public void ErrorsAreTheWholeObjectReadsErrors(string json)
    {
        var whole = Assert.ThrowsAny<JsonException>(() => WholeObject(JObject.Parse(json)));
        var reader = Assert.ThrowsAny<JsonException>(() => Lua.Read(JObject.Parse(json)));
        Assert.Equal(whole.GetType(), reader.GetType());
        Assert.Equal(whole.Message, reader.Message);
    }
}

/// <summary>Contracts made ahead reach every record type a reply's records name, so the first read makes none.</summary>
public class ContractPreparationTests
{
    private sealed class CountingContracts : Newtonsoft.Json.Serialization.DefaultContractResolver
    {
        public readonly List<Type> Made = new();

        protected override Newtonsoft.Json.Serialization.JsonContract CreateContract(Type objectType)
        {
            lock (Made) Made.Add(objectType);
            return base.CreateContract(objectType);
        }
    }

    [Fact]
    public void AReplysRecordsAreAllMadeAheadAndOnlyOnce()
    {
        var contracts = new CountingContracts();
        ContractPreparation.Prepare(contracts, Kelvorn.Game.Backend.Requests.DBAuthController.LoginReplyRecords);
        Assert.Equal(contracts.Made.Count, contracts.Made.Distinct().Count());
        // Nested records: a character's own lists, reached only through the characters' list.
        Assert.Contains(typeof(Kelvorn.Game.Backend.Records.DBCharacterData), contracts.Made);
        int made = contracts.Made.Count;

        var serializer = JsonSerializer.Create(new JsonSerializerSettings { ContractResolver = contracts });
        var reply = JArray.Parse("""[ { "character_id": 3, "level": 2 } ]""");
        Assert.Single(reply.ToObject<List<Kelvorn.Game.Backend.Records.DBCharacterData>>(serializer)!);
        Assert.Equal(made, contracts.Made.Count);
    }
}
