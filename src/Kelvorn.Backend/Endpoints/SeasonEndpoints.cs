using Kelvorn.Backend.Http;
using Kelvorn.Backend.Seed;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>The seasonal events running on the server's date, by the seed's calendar.</summary>
public static class SeasonEndpoints
{
    public static void Map(ApiRouter r) => r.Get("events/seasons", Seasons);

    /// <summary>Whether the date falls in the season: from its first day to its last, both included; a season may span the new year.</summary>
    public static bool IsRunning(SeedData.Season season, DateTime date)
    {
        int day = date.Month * 100 + date.Day;
        int from = season.FromMonth * 100 + season.FromDay, to = season.ToMonth * 100 + season.ToDay;
        return from <= to ? day >= from && day <= to : day >= from || day <= to;
    }

    private static object Seasons(ApiContext c)
    {
        var date = DateTimeOffset.FromUnixTimeSeconds(c.Now).UtcDateTime;
        return new JObject { ["seasons"] = new JArray(c.Seed.Seasons.Where(s => IsRunning(s, date)).Select(s => s.Name)) };
    }
}
