using System.Net.Http;
using Kelvorn.Game.Net;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// What the game server takes from the backend and not from the client, over real sockets: the privilege tag
/// beside a name, and the outfit pieces a fighter may wear.
/// </summary>
public class BackendStandingTests
{
    private static long UserId(LiveGame g, LiveGame.Player p) => (long)g.Read("user/getCharacters", p.Token)["user_id"]!;

    [Fact]
    public void The_tag_beside_a_name_is_the_backends_and_a_tag_the_client_claims_is_dropped()
    {
        using var g = new LiveGame();
        // Ash's account holds the first privilege at the backend; Birch's holds none but claims its tag in the login.
        var ashAccount = g.NewAccount("AshAccount");
        long ashId = (long)g.Read("user/getCharacters", ashAccount.Token)["user_id"]!;
        Assert.True(g.Backend.GrantPrivilege(ashId, 1));
        Assert.False(g.Backend.GrantPrivilege(ashId, 999), "a privilege the catalogue does not know is not given");
        var login = g.Read("user/getCharacters", ashAccount.Token);
        Assert.Equal(1, (int)login["privilege"]!["privileges_id"]!);

        var a = g.JoinedZone("Ash", token: g.Ticket(ashAccount.Token));
        var b = g.JoinedZone("<color=red>[ADM]</color> Birch");
        g.Spawn(a, -1);
        g.Spawn(b, 1);

        Assert.Equal("<color=red>[ADM]</color> Ash", b.Fighter(a.Client.NetworkId)!.Data!.UserName);
        Assert.Equal("Birch", a.Fighter(b.Client.NetworkId)!.Data!.UserName);

        a.Room!.SendChat("hello");
        Assert.True(g.RunUntil(() => b.Room!.ChatLines.Count > 0));
        g.RunFor(1.1); // the chat's own pace
        b.Room!.SendChat("hi");
        Assert.True(g.RunUntil(() => a.Room!.ChatLines.Count > 1));
        var fromAsh = a.Room!.ChatLines.Single(l => l.Message == "hello");
        var fromBirch = a.Room.ChatLines.Single(l => l.Message == "hi");
        Assert.Equal((1, "Ash"), (fromAsh.Privilege, fromAsh.Sender));
        Assert.Equal((0, "Birch"), (fromBirch.Privilege, fromBirch.Sender));
        // The chat line shows the tag of the privilege the server relayed, and nothing for none.
        Assert.StartsWith("<color=red>[ADM]</color><color=yellow>Ash</color>", Kelvorn.Game.Match.GameplayChat.Format(fromAsh, id => id == 1 ? "<color=red>[ADM]</color>" : ""), StringComparison.Ordinal);
        Assert.Equal("<color=yellow>Birch</color>: hi", Kelvorn.Game.Match.GameplayChat.Format(fromBirch));
    }

    private static string Piece(int itemId, string key) =>
        $"{{\"ItemId\":{itemId},\"Type\":1,\"ColorData\":[1,2],\"ItemVersion\":0,\"ShapeId\":-1,\"ItemDepth\":0,\"materialIndex\":0,\"overrideColorBytransformation\":true,\"Origin\":1,\"key\":\"{key}\"}}";

    private static IEnumerable<int> Worn(string outfit) =>
        ((JArray)JObject.Parse(outfit)["Item2"]!).Select(p => (int)p["ItemId"]!);

    [Fact]
    public void A_fighter_wears_only_the_pieces_its_character_owns_at_the_backend_and_keeps_its_base_pieces()
    {
        using var g = new LiveGame();
        var a = g.JoinedZone("Ash");
        var b = g.JoinedZone("Birch");
        // 1000 is a piece every character has; 1004 is sold, and 1268 is free to all.
        string outfit = "{\"Item1\":1,\"Item2\":[" + Piece(1000, "bd001") + "," + Piece(1004, "cl002") + "," + Piece(1268, "hr009") + "]}";
        var request = LiveGame.SpawnRequest(a, 0, 2);
        a.Room!.Respaw(new RespawnRequest { CharacterName = request.CharacterName, CharacterId = request.CharacterId, OutfitJson = outfit, SpawnSettings = request.SpawnSettings });
        Assert.True(g.RunUntil(() => g.Server.Player(a.Client.NetworkId)?.Fighter != null));
        Assert.Equal([1000, 1268], Worn(g.Server.Player(a.Client.NetworkId)!.Fighter!.Outfit));
        Assert.True(g.Logged("outfit pieces character"), "the refusal is logged");

        // Once bought for the character, the piece is worn.
        using var buy = new HttpRequestMessage(HttpMethod.Post, "item/outfitItem/purchaseOutfitItem")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["character_id"] = a.CharacterId.ToString(), ["skin_id"] = "11", ["outfit_item_id"] = "1004", ["coin_id"] = "1" }),
        };
        buy.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", a.Token);
        Assert.True(g.BackendHttp.Send(buy).IsSuccessStatusCode);
        // The server reads the account when the player logs in: a new login sees the purchase.
        var again = g.Join("Ash", token: g.Ticket(a.Token));
        Assert.True(g.RunUntil(() => again.Client.NetworkId > 0));
        again.Client.ConnectOnFirstRoom("spawn");
        Assert.True(g.RunUntil(() => again.Room is { Initialized: true } && again.Client.IsPlaying));
        again.Room!.Respaw(new RespawnRequest { CharacterName = request.CharacterName, CharacterId = a.CharacterId, OutfitJson = outfit, SpawnSettings = request.SpawnSettings });
        Assert.True(g.RunUntil(() => b.Fighter(again.Client.NetworkId)?.Data != null));
        Assert.Equal([1000, 1004, 1268], Worn(g.Server.Player(again.Client.NetworkId)!.Fighter!.Outfit));
    }
}
