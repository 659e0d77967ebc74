using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Net;

/// <summary>Transformation steps with two real clients, the game server and the backend on loopback.</summary>
public class TransformationRoadTests
{
    /// <summary>Buys a step of the first character's line on the backend with the account's starting gold.</summary>
    private static void Buy(LiveGame game, string token, int transformationId, int index)
    {
        using var http = new HttpClient { BaseAddress = new Uri(game.Backend.BaseUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "character/purchaseTransformationNew")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["character_id"] = "1", ["transformation_id"] = transformationId.ToString(), ["transformation_index"] = index.ToString(), ["coin_id"] = "1",
            }),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        var reply = http.Send(request);
        var body = reply.Content.ReadAsStringAsync().Result;
        Assert.True(reply.IsSuccessStatusCode, body);
        Assert.Contains((JObject.Parse(body)["transformations"] as JArray)!, t => (int?)t["transformation_id"] == transformationId);
    }

    [Fact]
    public void A_step_up_is_refused_when_the_character_does_not_own_it_and_taken_and_seen_by_the_other_client_when_it_does()
    {
        using var game = new LiveGame(realFighters: true);
        var (token, _) = game.NewAccount("Owner");
        Buy(game, token, 2, 0);
        var owner = game.JoinedZone("Owner", token: game.Ticket(token));
        var plain = game.JoinedZone("Plain");
        game.Spawn(owner, 0, 2);
        game.Spawn(plain, 2, 2);
        game.RunFor(1.5);
        int ownerId = owner.Client.NetworkId, plainId = plain.Client.NetworkId;

        // The plain account owns only its base step: the server refuses and sends no step back.
        var plainFighter = plain.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var relayedToPlain = new List<string>();
        plain.Own.SceneObject.GetComponent<RPCS>()!.Relayed += relayedToPlain.Add;
        plain.Own.SceneObject.GetComponent<RPCS>()!.UpdateTransformation(true);
        Assert.True(game.RunUntil(() => game.Server.RefusedTransformations == 1), "the server never refused the step");
        Assert.True(game.Logged("refused a transformation of player " + plainId));
        game.RunFor(0.3);
        Assert.DoesNotContain("OnRequestTransformation", relayedToPlain);
        Assert.Equal(1, plainFighter.TransformationController!.TransformationId);

        // The owner bought step (2, 0): full soul points offer it, the press asks, the server grants it,
        // and the other client's copy of the owner's fighter takes the same step.
        var fighter = owner.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var t = fighter.TransformationController!;
        Assert.Equal(2, t.TransformationData.Count);
        var soul = fighter.Stats!.Get(StatType.SoulPoints);
        Assert.Equal(soul.Max, soul.Current); // the server spawns fighters with full soul points
        Assert.Equal(Alternative.Alternative1, t.NextTransformation);
        fighter._controller!.InputTransformation();
        Assert.True(game.RunUntil(() => t.TransformationId == 2), "the owner never got its step");
        Assert.Equal(Alternative.Alternative2, t.NextTransformation);
        var seen = plain.Fighter(ownerId)!.SceneObject.GetComponent<OpponentInstance>()!.TransformationController!;
        Assert.True(game.RunUntil(() => seen.TransformationId == 2), "the other client never saw the step");
        Assert.Equal(0, seen.TransformationIndex);
        Assert.Equal(1, game.Server.RefusedTransformations);

        // Steps come no faster than a charge could fill the soul points: of two steps back sent together
        // the server takes the first and refuses the second.
        var ownerHub = owner.Own.SceneObject.GetComponent<RPCS>()!;
        game.RunFor(0.3);
        ownerHub.UpdateTransformation(false);
        ownerHub.UpdateTransformation(false);
        Assert.True(game.RunUntil(() => game.Server.RefusedTransformations == 2 && t.TransformationId == 1 && seen.TransformationId == 1), "the second step was not refused");
        game.RunFor(0.3);
        ownerHub.UpdateTransformation(true);
        Assert.True(game.RunUntil(() => seen.TransformationId == 2), "the step up again was not taken");

        // A player who comes in later sees the owner in the step it took.
        var late = game.JoinedZone("Late");
        Assert.True(game.RunUntil(() => late.Fighter(ownerId)?.SceneObject.GetComponent<OpponentInstance>()?.TransformationController?.TransformationId == 2),
            "the late joiner's copy is not in the owner's step");
    }
}
