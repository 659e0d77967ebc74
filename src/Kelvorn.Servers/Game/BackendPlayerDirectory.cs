using System.Net;
using System.Net.Http.Headers;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>
/// Asks the REST backend about a player with their own bearer token, and writes the results of the matches this
/// server ran with the server key. Neither the token nor the key is ever logged.
/// </summary>
public sealed partial class BackendPlayerDirectory : IPlayerDirectory, IMatchResults, IDisposable
{
    private readonly HttpClient _http;
    private readonly string _serverKey;

    /// <param name="baseUrl">The backend's API root, e.g. http://127.0.0.1:5000/api/.</param>
    /// <param name="serverKey">The backend's server key; without it this server writes no results.</param>
    public BackendPlayerDirectory(string baseUrl, string? serverKey = null)
    {
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        _http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        _serverKey = serverKey ?? "";
    }

    public bool CanRecord => _serverKey.Length > 0;

    public async Task<JObject?> RecordAsync(MatchReport report, CancellationToken cancel)
    {
        if (!CanRecord) return null;
        using var request = ServerRequest("server/recordMatch", report.ToJson());
        using var reply = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        string text = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode) throw new MatchNotRecordedException((int)reply.StatusCode);
        return JObject.Parse(text);
    }

    /// <summary>
    /// Who a login value names. Only a one-time game-server ticket admits a player: it is traded with the server
    /// key, so the player's own login token never reaches this server. Anything else (a login token included)
    /// names nobody, and a server without a key can admit no one.
    /// </summary>
    public async Task<PlayerRecord?> LookUpAsync(string token, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        if (!CanRecord || !Kelvorn.Backend.Guards.GameTickets.LooksLikeTicket(token)) return null;
        using var request = ServerRequest("server/redeemTicket", new JObject { ["ticket"] = token });
        using var reply = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        if (reply.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden or HttpStatusCode.NotFound) return null;
        reply.EnsureSuccessStatusCode();
        var body = JObject.Parse(await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        return Read(body);
    }

    /// <summary>The characters of a "characters" reply, in the records the spawn values carry.</summary>
    internal static PlayerRecord Read(JObject body)
    {
        var privilege = body["privilege"] as JObject;
        var record = new PlayerRecord
        {
            UserId = (long?)body["user_id"] ?? 0,
            Privilege = privilege == null ? 0 : Math.Max(0, (int?)privilege["privileges_id"] ?? 0),
            PrivilegeTag = privilege == null ? "" : TagText((string?)privilege["tag"], (string?)privilege["color"]),
            Pet = Pet(body["equipped_pet"]),
        };
        if (body["characters"] is not JArray list) return record;
        var owned = OwnedOutfitItems(body["owned_outfit_items"]);
        foreach (var c in list.OfType<JObject>())
        {
            int characterId = (int?)c["character_id"] ?? 0;
            record.Characters.Add(new CharacterSnapshot
            {
                CharacterId = characterId,
                // A reply that names no pieces lets the character wear none beyond its body.
                OwnedOutfitItems = owned?.GetValueOrDefault(characterId) ?? new HashSet<int>(),
                Level = Math.Max(1, (int?)c["level"] ?? 1),
                Experience = (int?)c["experience"] ?? 0,
                Upgrades = Items(c["upgrade_inventories"], u => new CharacterUpgrade { Type = (int?)u["upgrade_id"] ?? 0, Value = (int?)u["upgrade_index"] ?? 0 }),
                Trainings = Items(c["training_inventories"], t => new ServerTrainingData { AttributeType = (int?)t["training_id"] ?? 0, Amount = (int?)t["training_index"] ?? 0 }),
                Points = Items(c["character_points_distribution"]?["distributed_points"], p => new CharacterPointsDistribution { type = (int?)p["attribute_id"] ?? 0, points = (int?)p["points"] ?? 0 }),
                Transformations = Items(c["transformation_inventories"]?.Where(t => (bool?)t["enabled"] ?? true),
                    t => new NetworkTransformation { transformationId = (int?)t["transformation_id"] ?? 0, transformationIndex = (int?)t["transformation_index"] ?? 0 }),
                EquippedTechniques = EquippedTechniqueIds(c),
            });
        }
        return record;
    }

    /// <summary>
    /// The tag beside a privileged name: the backend's text, escaped, in its colour when that is a plain colour
    /// name or hex value (anything else would be markup of its own), else in white.
    /// </summary>
    internal static string TagText(string? tag, string? color)
    {
        string text = Kelvorn.Protocol.Game.RichText.Escape(tag ?? "", 8);
        if (text.Length == 0) return "";
        string c = color ?? "";
        if (c.Length is 0 or > 16 || !c.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '#')) c = "white";
        return "<color=" + c + ">[" + text + "]</color>";
    }

    /// <summary>{character id: wearable item ids} of the reply's "owned_outfit_items", or null when it has none.</summary>
    private static Dictionary<int, HashSet<int>>? OwnedOutfitItems(JToken? token)
    {
        if (token is not JArray list) return null;
        var owned = new Dictionary<int, HashSet<int>>();
        foreach (var entry in list.OfType<JObject>())
            if ((int?)entry["character_id"] is int id && entry["items"] is JArray items)
                owned[id] = items.Where(i => i.Type == JTokenType.Integer).Select(i => (int)i).ToHashSet();
        return owned;
    }

    /// <summary>
    /// The equipped pet of the reply ({"pet_id", "pet_classifications_id", "attributes": [{"attribute_id", "value"}]})
    /// as the spawn values carry it, its bonuses in the reply's order; null when none is equipped.
    /// </summary>
    internal static NetworkPet? Pet(JToken? token)
    {
        if (token is not JObject pet || (int?)pet["pet_id"] is not int petId) return null;
        return new NetworkPet
        {
            petId = petId,
            classification = (int?)pet["pet_classifications_id"] ?? 0,
            attributes = Items(pet["attributes"], a => new AttributeFactor { Type = (int?)a["attribute_id"] ?? 0, value = (float?)a["value"] ?? 0f }),
        };
    }

    private static HashSet<int> EquippedTechniqueIds(JObject character)
    {
        var ids = new HashSet<int>();
        if (character["transformation_inventories"] is not JArray steps) return ids;
        foreach (var step in steps.OfType<JObject>())
            if (step["equipped_techniques"] is JArray equipped)
                foreach (var e in equipped.OfType<JObject>())
                    if (e["technique"] is JObject technique && (int?)technique["id"] is int id) ids.Add(id);
        return ids;
    }

    private static List<T> Items<T>(IEnumerable<JToken>? items, Func<JToken, T> read) =>
        items == null ? new List<T>() : items.OfType<JObject>().Select(i => read(i)).ToList();

    /// <summary>A request of this server's own to the backend: a JSON body and the server key.</summary>
    private HttpRequestMessage ServerRequest(string path, JObject body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body.ToString(Newtonsoft.Json.Formatting.None), System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(Kelvorn.Backend.Endpoints.ServerEndpoints.KeyHeader, _serverKey);
        return request;
    }

    public void Dispose() => _http.Dispose();
}
