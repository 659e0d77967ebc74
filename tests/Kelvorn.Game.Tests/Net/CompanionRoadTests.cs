/*
 * Drives companions from the backend's shop or a player's call to the screens of other players.
 * The helpers fix the egg's outcome, send authorised backend requests and take an account through
 * hatching and equipping a pet before it enters the zone. The tests then compare
 * PlayerConfiguration on each client's copy of a fighter, since a companion correct on its owner's
 * screen may still be missing elsewhere. Network effects arrive over later steps, so each stage
 * waits for the one before it.
 */
using Kelvorn.Backend;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// Pets and companion stands over the real backend and game server on loopback, with clients that run the
/// gameplay scene: what one player has equipped or called shows on the other players' screens.
/// </summary>
public class CompanionRoadTests
{
    /// <summary>The pet egg of the catalogue always hatches its first pet (the ember pup), so the road is the same every run.</summary>
    private static void EggAlwaysHatches(JObject seed)
    {
        var egg = (JObject)((JArray)seed["chests"]!).First(c => (int?)c["id"] == 3);
        // Replacing the whole list leaves one outcome with chance 1.0, so the checks for pet 1 and
        // its 1.5 bonus do not depend on a draw.
        egg["pets"] = new JArray(new JObject { ["pet_id"] = 1, ["chance"] = 1.0 });
    }

    /// <summary>
    /// Sends one request under the player's token, with a form body only when fields are given. A
    /// refusal fails the test at once with the path and the backend's answer, and an empty reply
    /// becomes an empty object because parsing it would throw.
    /// </summary>
    private static JToken Call(LiveGame game, HttpMethod method, string path, string token, params (string, string)[] fields)
    {
        using var request = new HttpRequestMessage(method, path);
        if (fields.Length > 0) request.Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = game.BackendHttp.Send(request);
        string body = reply.Content.ReadAsStringAsync().Result;
        Assert.True(reply.IsSuccessStatusCode, $"{path}: {body}");
        return body.Length == 0 ? new JObject() : JToken.Parse(body);
    }

    /// <summary>The shop's road to a pet: buy an egg, start it, two watched advertisements open it, and the pet is equipped.</summary>
    private static void HatchAndEquip(LiveGame game, string token)
    {
        Call(game, HttpMethod.Post, BackendPaths.PurchaseChest, token, ("chest_id", "3"), ("coin_id", "2"));
        var slots = (JArray)Call(game, HttpMethod.Get, BackendPaths.GetChests, token);
        // Later steps name the egg by its slot's code, not by chest id 3, so the slots must be
        // read after the purchase.
        string code = (string)slots.First(s => (int?)s["chest_id"] == 3)["code"]!;
        Call(game, HttpMethod.Post, BackendPaths.InitializeChests, token, ("code", code));
        Call(game, HttpMethod.Post, BackendPaths.BoostChest, token, ("code", code));
        Call(game, HttpMethod.Post, BackendPaths.BoostChest, token, ("code", code));
        // Single also checks that the egg gave exactly one pet; the id sent to equip it is taken
        // from this list.
        var pet = ((JArray)Call(game, HttpMethod.Get, "userInventory/getPet", token)).Single();
        Call(game, HttpMethod.Post, "userInventory/equipPet", token, ("pet_id", (string)pet["id"]!));
    }

    private static PlayerConfiguration Setup(OnInstantiate fighter) => fighter.SceneObject.GetComponent<PlayerConfiguration>()!;

    [Fact]
    public void A_pet_equipped_in_the_shop_follows_its_fighter_on_every_screen_and_a_named_pet_is_not_granted()
    {
        using var game = new LiveGame(realFighters: true, seed: EggAlwaysHatches);
        var (token, _) = game.NewAccount("Keeper");
        // Equipping comes before the ticket and zone entry because the server reads the account at
        // login.
        HatchAndEquip(game, token);
        var keeper = LobbyZoneSceneTests.EnterZone(game, "Keeper", token: game.Ticket(token));
        var plain = LobbyZoneSceneTests.EnterZone(game, "Plain");
        int keeperId = keeper.Client.NetworkId, plainId = plain.Client.NetworkId;
        Assert.True(game.RunUntil(() => keeper.Fighter(plainId) != null && plain.Fighter(keeperId) != null), "the fighters were not seen on both screens");

        // The plain player asks again, naming the rarest pet: the server spawns the fighter without one.
        var request = LiveGame.SpawnRequest(plain, 3, 2);
        plain.Room!.Respaw(new RespawnRequest
        {
            CharacterName = request.CharacterName, CharacterId = request.CharacterId, OutfitJson = request.OutfitJson,
            SpawnSettings = request.SpawnSettings, Level = request.Level,
            Pet = new NetworkPet { petId = 3, classification = 3 },
        });
        // The keeper's pet may already show, so the wait below could end at once. This pause gives
        // the second spawn time to arrive before the plain fighter is checked for having no pet.
        game.RunFor(1.5);
        Assert.True(game.RunUntil(() => plain.Fighter(keeperId) is { } k && Setup(k).pet != null && Setup(keeper.Own!).pet != null),
            "the keeper's pet did not show on both screens");

        foreach (var screen in new[] { keeper, plain })
        {
            var seen = Setup(screen.Fighter(keeperId)!);
            Assert.Equal(1, seen.NetworkPet!.petId);
            Assert.Equal(1.5f, Assert.Single(seen.NetworkPet.attributes).value); // the ember pup's bonus, as the backend keeps it
            // The pet must follow the fighter object of the same screen, which also holds for the
            // keeper's own view.
            Assert.Same(seen.Transform, seen.pet!.target);
            var other = Setup(screen.Fighter(plainId)!);
            Assert.Null(other.NetworkPet);
            Assert.Null(other.pet);
        }
    }

    [Fact]
    public void A_late_joiner_sees_the_stands_already_called_and_not_those_sent_away()
    {
        using var game = new LiveGame(realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
        game.RunFor(1);

        var hubA = a.Own!.SceneObject.GetComponent<RPCS>()!;
        var hubB = b.Own!.SceneObject.GetComponent<RPCS>()!;
        // The configuration call acts on the player's own fighter, and the hub call carries it to
        // the others; both are needed to keep the screens alike.
        Setup(a.Own).RequestStand(1);
        hubA.RequestStand(1);
        hubA.RequestStand(1); // a second call while the stand is out changes nothing
        Setup(b.Own).RequestStand(1);
        hubB.RequestStand(1);
        // Both stands must be seen before Birch's is sent away, or the next wait could pass
        // because the stand had never appeared.
        Assert.True(game.RunUntil(() => Setup(b.Fighter(ida)!).standEnabled && Setup(a.Fighter(idb)!).standEnabled), "the stands were not relayed");
        Setup(b.Own).DisposeStand();
        hubB.DisposeStand();
        Assert.True(game.RunUntil(() => !Setup(a.Fighter(idb)!).standEnabled), "the stand sent away stayed on the other screen");

        // Cedar joins after the calls were relayed, so what it shows must come from the state the
        // server kept.
        var late = LobbyZoneSceneTests.EnterZone(game, "Cedar");
        Assert.True(game.RunUntil(() => late.Fighter(ida) is { } f && Setup(f).SpawnComplete && late.Fighter(idb) is { } g && Setup(g).SpawnComplete));
        // SpawnComplete alone could come before a stand appears; the extra time makes Birch's
        // missing stand a meaningful result.
        game.RunFor(0.3);
        var ashOnLate = Setup(late.Fighter(ida)!);
        Assert.True(ashOnLate.standEnabled);
        Assert.NotNull(ashOnLate.StandController);
        Assert.False(Setup(late.Fighter(idb)!).standEnabled);
        // The server's record must agree with the screens: the stand's id while it is out, null
        // once it is sent away.
        Assert.Equal(1, game.Server.Player(ida)!.Fighter!.StandId);
        Assert.Null(game.Server.Player(idb)!.Fighter!.StandId);
    }
}
