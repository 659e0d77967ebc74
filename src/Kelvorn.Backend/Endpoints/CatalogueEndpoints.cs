/*
 * Serves the two reads registered with auth: false, so the handlers here do without a logged-in
 * user. Map ties each route to its handler, and both build their reply from the seed held by the
 * ApiContext. Patcher gathers characters, prices, news and the rest into one JSON object, leaving
 * the battle pass part to BattlePassEndpoints.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Model;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>The public catalogue and item database, read by the client before it logs in.</summary>
public static class CatalogueEndpoints
{
    public static void Map(ApiRouter r)
    {
        r.Get(BackendPaths.Patcher, Patcher, auth: false);
        // A JToken belongs to one parent, so seed tokens are cloned before they enter a reply,
        // which leaves the shared seed unattached.
        r.Get("getItemDatabase", c => new JObject { ["outfit_items"] = new JArray(c.Seed.OutfitItems.Select(o => o.DeepClone())) }, auth: false);
    }

    private static object Patcher(ApiContext c)
    {
        int language = c.Fields.OptionalInt("language") ?? 1;
        int perPage = c.Fields.OptionalInt("perPage") ?? 12;
        if (language < 0) throw ApiException.Validation("language", 1);
        // Out-of-range values are refused, not clamped: 0 and 101 both fail. The limit cuts only
        // the news list; characters, techniques and upgrades are sent whole.
        if (perPage is < 1 or > 100) throw ApiException.Validation("perPage", 1);
        var seed = c.Seed;
        var characters = new JArray();
        foreach (var ch in seed.Characters)
        {
            // Prices sit at three depths: on the character, on each technique or skin, and on each
            // step of a transformation, under "properties".
            characters.Add(new JObject
            {
                ["id"] = ch.Id,
                ["name"] = ch.Name,
                ["min_level"] = ch.MinLevel,
                ["prices"] = UserStore.Prices(ch.Prices),
                ["techniques"] = new JArray(ch.Techniques.Select(t => new JObject { ["technique_id"] = t.TechniqueId, ["prices"] = UserStore.Prices(t.Prices) })),
                ["transformations"] = new JArray(ch.Transformations.Select(t => new JObject
                {
                    ["character_id"] = t.CharacterId,
                    ["transformation_id"] = t.TransformationId,
                    ["properties"] = new JArray(t.Properties.Select(p => new JObject { ["transformation_index"] = p.TransformationIndex, ["prices"] = UserStore.Prices(p.Prices) })),
                })),
                ["skins"] = new JArray(ch.Skins.Select(s => new JObject { ["skin_id"] = s.SkinId, ["prices"] = UserStore.Prices(s.Prices) })),
            });
        }
        return new JObject
        {
            ["version"] = seed.Version,
            ["battle_pass_data"] = BattlePassEndpoints.CatalogueData(c),
            ["news"] = new JArray(seed.News.Take(perPage).Select(n => n.DeepClone())),
            ["advertising"] = new JArray(seed.Advertising.Select(a => new JObject { ["coin_id"] = a.CoinId, ["amount"] = a.Amount })),
            ["characters_infos"] = characters,
            ["techniques"] = new JArray(seed.Techniques.Select(t => t.DeepClone())),
            ["upgrades"] = new JArray(seed.Upgrades.Select(u => u.DeepClone())),
        };
    }
}
