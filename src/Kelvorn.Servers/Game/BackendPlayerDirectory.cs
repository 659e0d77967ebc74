using System.Net;
using System.Net.Http.Headers;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>Asks the REST backend about a player with their own bearer token; the token is never logged.</summary>
public sealed class BackendPlayerDirectory : IPlayerDirectory, IDisposable
{
    private readonly HttpClient _http;

    /// <param name="baseUrl">The backend's API root, e.g. http://127.0.0.1:5000/api/.</param>
    public BackendPlayerDirectory(string baseUrl)
    {
        if (!baseUrl.EndsWith('/')) baseUrl += "/";
        _http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public async Task<PlayerRecord?> LookUpAsync(string token, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return null;
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/getCharacters");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        if (reply.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden) return null;
        reply.EnsureSuccessStatusCode();
        var body = JObject.Parse(await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        return Read(body);
    }

    /// <summary>The characters of a "characters" reply, in the records the spawn values carry.</summary>
    internal static PlayerRecord Read(JObject body)
    {
        var record = new PlayerRecord();
        if (body["characters"] is not JArray list) return record;
        foreach (var c in list.OfType<JObject>())
        {
            record.Characters.Add(new CharacterSnapshot
            {
                CharacterId = (int?)c["character_id"] ?? 0,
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

    public void Dispose() => _http.Dispose();
}
