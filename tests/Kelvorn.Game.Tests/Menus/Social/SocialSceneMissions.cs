using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>Missions played through for a scene's account: started, their objective reported as a game server reports it, handed in.</summary>
internal static class SocialSceneMissions
{
    /// <summary>Starts the mission, reports a finished team match and a won bout for the account, then hands it in; the hand-in's reply.</summary>
    public static JObject PlayMission(this SocialScene scene, int missionId)
    {
        scene.Post("mission/requestMission", ("mission_id", missionId));
        string mark = Guid.NewGuid().ToString("N");
        scene.Backend.ServerWrite("server/recordMatch", new JObject
        {
            ["match_id"] = "m" + mark,
            ["kind"] = "teams",
            ["players"] = new JArray(new JObject { ["user_id"] = scene.UserId, ["character_id"] = 1 }),
        });
        scene.Backend.ServerWrite("server/missionProgress", new JObject
        {
            ["event_id"] = "w" + mark, ["user_id"] = scene.UserId, ["character_id"] = 1, ["objective"] = "win", ["target"] = 0, ["amount"] = 1,
        });
        return scene.Post("mission/completeMission", ("mission_id", missionId));
    }
}
