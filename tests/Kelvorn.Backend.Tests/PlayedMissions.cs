using System.Net;
using Kelvorn.Backend.Endpoints;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Tests;

/// <summary>Missions played through: their objective reported by a game server (with its key) before they are handed in.</summary>
internal static class PlayedMissions
{
    public const string Key = "played-missions-server-key";

    /// <summary>A backend that takes game servers' writes under <see cref="Key"/>.</summary>
    public static BackendFixture Backend() => BackendFixture.With(clock => new BackendOptions { DevelopmentMode = true, Clock = clock, RandomSeed = 7, ServerKey = Key });

    /// <summary>A game server's write; its status.</summary>
    public static async Task<HttpStatusCode> ServerWrite(this BackendFixture b, string path, JObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body.ToString(), System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add(ServerEndpoints.KeyHeader, Key);
        using var response = await b.Http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>What a game server reports of one played bout: a won bout and a team match that ran to its end.</summary>
    public static async Task ReportPlay(this BackendFixture b, string token)
    {
        long user = (long)(await b.Get("user/getCharacters", token)).Body["user_id"]!;
        string mark = Guid.NewGuid().ToString("N");
        Assert.Equal(HttpStatusCode.OK, await b.ServerWrite("server/missionProgress", new JObject
        {
            ["event_id"] = "w" + mark, ["user_id"] = user, ["character_id"] = 1, ["objective"] = "win", ["target"] = 0, ["amount"] = 1,
        }));
        Assert.Equal(HttpStatusCode.OK, await b.ServerWrite("server/recordMatch", new JObject
        {
            ["match_id"] = "m" + mark, ["kind"] = "teams", ["players"] = new JArray(new JObject { ["user_id"] = user, ["character_id"] = 1 }),
        }));
    }

    /// <summary>Starts the mission, reports the play its objective asks for, hands it in; the hand-in's reply.</summary>
    public static async Task<BackendFixture.Reply> PlayMission(this BackendFixture b, string token, int missionId)
    {
        Assert.Equal(HttpStatusCode.OK, (await b.Post("mission/requestMission", token, ("mission_id", missionId))).Status);
        await b.ReportPlay(token);
        return await b.Post("mission/completeMission", token, ("mission_id", missionId));
    }
}
