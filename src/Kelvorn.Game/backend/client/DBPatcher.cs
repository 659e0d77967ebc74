/*
 * Downloads the catalogue through DBConx, checks the JSON reply and keeps the result for the menus
 * to query. RequestPatcher sends the request and hands the text to OnRequestPatcherSucess, which
 * first checks the shape, then converts each section into locals, and only then assigns the
 * fields. The lookups at the end read those fields, so before a reply is stored they find empty
 * lists and a null battle pass. A later request that fails leaves the previous catalogue in place.
 */
using Kelvorn.Engine.App;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Backend.Client;

/// <summary>
/// The catalogue every client downloads at start: version, battle pass, news, advertising coins,
/// per-character prices, techniques and upgrades, with the price lookups the menus use.
/// </summary>
public sealed class DBPatcher
{
    /// <summary>The catalogue's path under the REST base URL.</summary>
    public const string DefaultPatcherPath = "patcher/getPatcher";

    /// <summary>Code of a failure where the reply arrived but could not be stored.</summary>
    public const int BadReplyCode = 0;

    /// <summary>
    /// Names that must be present in a reply. Presence is all that is checked here: a key whose
    /// value is JSON null passes and is turned into a default later.
    /// </summary>
    private static readonly string[] Keys = { "version", "battle_pass_data", "news", "advertising", "characters_infos", "techniques", "upgrades" };

    public string URL_Patcher = DefaultPatcherPath;
    public int version;
    public List<DBNews> news = new();
    public List<DBAdvertsingCoin> advertsing = new();
    public List<DBCharacterInfo> characterInfos = new();
    public List<DBTechnique> techniques = new();
    public List<DBUpgrade> upgrades = new();
    public DBBattlePassData? dbBattlePassData;
    public bool isPatcherDownloaded;

    public int Version => version;
    public List<DBAdvertsingCoin> Advertsing => advertsing;
    public List<DBUpgrade> Upgrades => upgrades;
    public List<DBCharacterInfo> CharacterInfos => characterInfos;

    public DBBattlePassData? DBBattlePassData
    {
        get => dbBattlePassData;
        set => dbBattlePassData = value;
    }

    public bool IsPatcherDownloaded
    {
        get => isPatcherDownloaded;
        set => isPatcherDownloaded = value;
    }

    /// <summary>
    /// Exactly one callback runs for a reply that arrives: success when it was stored, failure with
    /// the returned error when it was refused. The connection receives onRequestFail directly for
    /// its own failures.
    /// </summary>
    public void RequestPatcher(int language, int perpage, Action? onRequestSucess, Action<DBRequestError>? onRequestFail)
    {
        var conx = DBConx.Instance;
        if (conx == null)
        {
            onRequestFail?.Invoke(new DBRequestError("There is no backend connection.", DBConx.NoResponseCode));
            return;
        }
        conx.GetRequest(URL_Patcher, new() { new("language", language), new("perPage", perpage) }, text =>
        {
            var error = OnRequestPatcherSucess(text);
            if (error == null) onRequestSucess?.Invoke();
            else onRequestFail?.Invoke(error);
        }, onRequestFail);
    }

    /// <summary>
    /// Stores a reply; a second one replaces everything. A reply that is not an object or lacks one of
    /// the keys is refused whole, so a broken reply never leaves half a catalogue: the error is returned.
    /// </summary>
    public DBRequestError? OnRequestPatcherSucess(string result)
    {
        JObject obj;
        try
        {
            // An array such as [] parses well but is no JObject, so the cast gives null and the
            // throw sends it to the same catch as malformed text.
            obj = JToken.Parse(result) as JObject ?? throw new JsonException("not an object");
        }
        catch (JsonException ex)
        {
            Log.Write("The catalogue reply is not a JSON object: " + ex.Message);
            return new DBRequestError("The catalogue reply could not be read.", BadReplyCode);
        }
        foreach (var key in Keys)
        {
            if (obj.ContainsKey(key)) continue;
            Log.Write($"The catalogue reply has no '{key}'.");
            return new DBRequestError($"The catalogue reply has no '{key}'.", BadReplyCode);
        }
        try
        {
            // A null version counts as 0. The conversion can throw, for instance on 3000000000,
            // which does not fit an int, and the catch below then refuses the reply.
            int newVersion = obj["version"]!.Type == JTokenType.Null ? 0 : obj["version"]!.Value<int>();
            var battlePass = Read<DBBattlePassData>(obj, "battle_pass_data");
            // A null list becomes an empty one, so the lookups can call Find without a null check.
            // The battle pass has no such default and may be null.
            var newNews = Read<List<DBNews>>(obj, "news") ?? new();
            var newAds = Read<List<DBAdvertsingCoin>>(obj, "advertising") ?? new();
            var infos = Read<List<DBCharacterInfo>>(obj, "characters_infos") ?? new();
            var newTechniques = Read<List<DBTechnique>>(obj, "techniques") ?? new();
            var newUpgrades = Read<List<DBUpgrade>>(obj, "upgrades") ?? new();
            // Every conversion that can throw lies above this line. Keep new sections to the same
            // order, read into a local first and assigned here, or a bad value would leave old and
            // new data mixed.
            isPatcherDownloaded = true;
            version = newVersion;
            dbBattlePassData = battlePass;
            news = newNews;
            advertsing = newAds;
            characterInfos = infos;
            techniques = newTechniques;
            upgrades = newUpgrades;
            return null;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            // A wrongly typed value is reported as a failure with BadReplyCode instead of escaping
            // into the connection's callback.
            Log.Write("The catalogue reply holds a bad value: " + ex.Message);
            return new DBRequestError("The catalogue reply holds a bad value.", BadReplyCode);
        }
    }

    /// <summary>The records the catalogue's reply holds.</summary>
    public static readonly Type[] ReplyRecords =
        { typeof(DBBattlePassData), typeof(List<DBNews>), typeof(List<DBAdvertsingCoin>), typeof(List<DBCharacterInfo>), typeof(List<DBTechnique>), typeof(List<DBUpgrade>) };

    /// <summary>
    /// Gives null for an absent key and for JSON null alike, and leaves the choice of a default to
    /// the caller. Other values are converted with the serializer from ReflectionContracts.
    /// </summary>
    private static T? Read<T>(JObject obj, string key) where T : class
    {
        var token = obj[key];
        return token == null || token.Type == JTokenType.Null ? null : token.ToObject<T>(Kelvorn.Game.Core.ReflectionContracts.Serializer());
    }

    /// <summary>
    /// Builds a new list of new records on each call, so adding to or removing from the result does
    /// not touch the stored news.
    /// </summary>
    public List<DBNoticeTemplateData> GetNews()
        => news.Select(n => new DBNoticeTemplateData { Message = n.message, CreateAt = n.created_at }).ToList();

    /// <summary>
    /// Gives -1 both when the catalogue has no battle pass data and when that data holds no pass.
    /// </summary>
    public int GetBattlePassId() => dbBattlePassData?.DBBattlePass?.id ?? -1;

    public DBBattlePass? GetBattlePass() => dbBattlePassData?.DBBattlePass;

    public DBTechnique? GetTechnique(int techniqueId) => techniques.Find(t => t.id == techniqueId);

    public DBCharacterInfo? GetCharacterInfo(int characterId) => characterInfos.Find(c => c.id == characterId);

    /// <summary>
    /// Null means either that the character is not in the catalogue or that it lists no price;
    /// callers cannot tell the two apart. The other price lookups behave the same way.
    /// </summary>
    public DBPrice? GetCharacterPrice(int characterId) => GetCharacterInfo(characterId)?.GetFirstCharacterPrice();

    public DBPrice? GetCharacterSkinPrice(int characterId, int skinId) => GetCharacterInfo(characterId)?.GetCharacterSkinPrice(skinId);

    public DBPrice? GetCharacterTransformationPrice(int characterId, int transformationId, int transformationIndex)
        => GetCharacterInfo(characterId)?.GetTransformationPrice(transformationId, transformationIndex);

    public DBPrice? GetCharacterTechniquePrice(int characterId, int techniqueId) => GetCharacterInfo(characterId)?.GetTechniquePrice(techniqueId);
}
