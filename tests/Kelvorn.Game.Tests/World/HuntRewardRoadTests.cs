using System.Net.Http;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Servers.Game;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.World;

/// <summary>
/// What play earns, over the real backend and game server: hunt missions the server counts to their end, drop
/// coins the server grants once, missions counted from what the server saw, and nothing on a client's word.
/// </summary>
public class HuntRewardRoadTests
{
    private static long Gold(LiveGame game, LiveGame.Player p) =>
        (long)((JArray)game.Read("user/getUpdatedUserData?character_id=" + p.CharacterId, p.Token)["coins"]!).First(c => (int)c["coin_id"]! == 1)["amount"]!;

    private static JObject Post(LiveGame game, LiveGame.Player p, string path, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", p.Token);
        using var reply = game.BackendHttp.Send(request);
        return JObject.Parse(reply.Content.ReadAsStringAsync().Result);
    }

    private static JObject CharacterMission(LiveGame game, LiveGame.Player p, int id) =>
        (JObject)game.Read("mission/listCharacterMissions?character_id=" + p.CharacterId, p.Token)["character_missions"]!.First(m => (int)m["mission"]!["id"]! == id);

    private static void Settle(LiveGame game) =>
        Assert.True(game.RunUntil(() => game.Server.PendingRewards == 0) && game.RunUntil(() => true), "the reward writes did not end");

    private static bool Register(LiveGame game, LiveGame.Player p, int id)
    {
        bool? answer = null;
        p.Room!.RegisterMission(id, () => answer = true, () => answer = false);
        Assert.True(game.RunUntil(() => answer != null), $"no answer for mission {id}");
        return answer!.Value;
    }

    [Fact]
    public void A_hunt_mission_completes_after_the_kills_it_asks_and_its_reward_and_the_kill_count_land_on_the_backend()
    {
        using var game = HuntRoadTests.Grounds();
        // The gel mission, asking three defeats instead of its ten; its reward is the backend's.
        game.Server.HuntMissions = new HuntMissions([new HuntMissions.Entry(201, RequiredLevel: 0, DefeatAmount: 3, MobId: 1)]);
        var a = game.JoinedZone("Ash");
        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        game.Spawn(a, 5, 0);
        var progress = new List<int>();
        var over = new List<bool>();
        a.Room!.MissionProgress += progress.Add;
        a.Room.MissionCompleted += over.Add;
        // The character's own mission of mob kills runs beside the hunt mission.
        Assert.Null(Post(game, a, "mission/requestStartCharacterMission", ("mission_id", "60"), ("character_id", a.CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture)))["errors"]);
        Assert.True(Register(game, a, 201));
        long gold = Gold(game, a);
        int experience = game.Experience(a);
        a.Host.MakeCurrent();
        var controller = new SceneObject("Controllers").AddComponent<KelvornController>();
        controller.inventory.UpdateCoinInventory([new DBCurrencyData { coin_id = 1, amount = (int)gold }]);

        // The crested gel is not the mission's kind: it moves the character's count, not the mission.
        HuntRoadTests.Kill(game, a, hunt.Mobs.First(m => m.Home.X == 15f));
        foreach (float x in new[] { 8f, 23f, -17f }) HuntRoadTests.Kill(game, a, hunt.Mobs.First(m => m.Home.X == x));
        Assert.True(game.RunUntil(() => over.Count == 1), "the mission did not complete");
        Assert.Equal([1, 2, 3], progress);
        Assert.Null(game.Server.Player(a.Client.NetworkId)!.Mission);
        Settle(game);

        Assert.Equal(gold + 100, Gold(game, a));
        Assert.Equal(experience + 300, game.Experience(a));
        // The kills left drops nobody caught: the coin display grew by the mission's coins alone.
        Assert.True(game.RunUntil(() => controller.inventory.GetUserCoin(1) == gold + 100), "the coin display did not hear of the mission's coins");
        var shown = CharacterMission(game, a, 60);
        Assert.Equal(4, (int)shown["mission_step_data"]!["mission_progress"]!["progress"]![0]!["score"]!);
        Assert.False((bool)shown["mission_step_data"]!["mission_complete"]!);
        Assert.Equal(0, game.Server.FailedRewards);

        // The finished mission no longer holds the player: a new one may start.
        Assert.True(Register(game, a, 201));
    }

    [Fact]
    public void A_caught_drops_coins_land_on_the_backend_once_and_reach_the_catchers_coin_display()
    {
        using var game = HuntRoadTests.Grounds();
        var a = game.JoinedZone("Ash");
        a.Host.MakeCurrent();
        var holder = new SceneObject("Controllers");
        var controller = holder.AddComponent<KelvornController>();
        var events = holder.AddComponent<MenuEvents>();
        int redraws = 0;
        events.OnUpdateCurrency += () => redraws++;
        long gold = Gold(game, a);
        controller.inventory.UpdateCoinInventory([new DBCurrencyData { coin_id = 1, amount = (int)gold }]);

        var hunt = game.Server.Player(a.Client.NetworkId)!.Room!.Hunt!;
        game.Spawn(a, 5, 0);
        HuntRoadTests.Kill(game, a, hunt.Mobs.First(m => m.Home.X == 8f));
        var loot = hunt.Loot.Single();
        Kelvorn.Game.World.Mobs.NetworkLootBehavior? Drop() => a.Host.Scenes.FindAllActive<Kelvorn.Game.World.Mobs.NetworkLootBehavior>().FirstOrDefault(l => !l.IsDestroyed);
        Assert.True(game.RunUntil(() => Drop() != null), "the drop did not reach the client");
        var drop = Drop()!;
        HuntRoadTests.Stand(game, a, loot.Position + new System.Numerics.Vector2(0.3f, 0), -1);
        drop.Catch(0);
        drop.Catch(0);
        Assert.True(game.RunUntil(() => game.Server.GrantedCatches == 1 && Drop() == null), "the drop was not caught");
        game.RunFor(0.3);
        Settle(game);
        // The second ask found the drop gone: it gave nothing, and the coins land once.
        Assert.Equal(1, game.Server.GrantedCatches);
        Assert.Equal(gold + 15, Gold(game, a));
        Assert.True(game.RunUntil(() => controller.inventory.GetUserCoin(1) == gold + 15), "the coin display did not hear of the drop");
        Assert.Equal(1, redraws);
    }

    [Fact]
    public void A_clients_forged_claims_of_missions_and_coins_grant_nothing()
    {
        using var game = HuntRoadTests.Grounds();
        var a = game.JoinedZone("Ash");
        long gold = Gold(game, a);
        int experience = game.Experience(a);

        // No mission without a fighter there, none the table lacks, none above the character's stored level
        // (whatever level the spawn request claims).
        Assert.False(Register(game, a, 201));
        game.Spawn(a, 5, 0);
        Assert.False(Register(game, a, 999));
        Assert.False(Register(game, a, 202));

        // Completing a counted mission the server never counted is refused; so is a hunt mission asked of the backend.
        string character = a.CharacterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Post(game, a, "mission/requestStartCharacterMission", ("mission_id", "60"), ("character_id", character));
        Assert.Equal(6, (int)Post(game, a, "mission/completeCharacterMission", ("mission_id", "60"), ("character_id", character))["errors"]![0]!["code"]!);
        Assert.Equal(1, (int)Post(game, a, "mission/completeMission", ("mission_id", "201"))["errors"]![0]!["code"]!);
        // The server-only writes do not take a player's token.
        using (var forged = new HttpRequestMessage(HttpMethod.Post, "server/grantLoot")
        {
            Content = new StringContent(new JObject { ["event_id"] = "x1", ["user_id"] = 1, ["loot_id"] = 2 }.ToString(), System.Text.Encoding.UTF8, "application/json"),
        })
        {
            forged.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", a.Token);
            Assert.Equal(System.Net.HttpStatusCode.Forbidden, game.BackendHttp.Send(forged).StatusCode);
        }
        game.RunFor(0.5);
        Settle(game);
        Assert.Equal(gold, Gold(game, a));
        Assert.Equal(experience, game.Experience(a));
        Assert.Equal(0, game.Server.WrittenRewards);
    }
}
