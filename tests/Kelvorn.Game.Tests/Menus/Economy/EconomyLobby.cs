/*
 * Gives the economy tests a lobby whose user really exists on the test backend. The constructor
 * builds the fixture against the backend's address and then signs in, so a test can send requests
 * as soon as it has the object. Replies arrive over real sockets while the lobby is stepped, which
 * is why waits go through Until and not through a fixed number of frames.
 */
using Kelvorn.Engine;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Tests.Backend.Requests;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The lobby on the fixed clock, signed in for real at the backend on loopback, with the shipped settings.</summary>
public sealed class EconomyLobby : IDisposable
{
    public LobbyFixture F { get; }
    public RequestBackend Backend { get; }
    public int UserId { get; private set; }

    public EconomyLobby(RequestBackend backend, EngineHost? host = null)
    {
        Backend = backend;
        var settings = Lua.LoadFrom(Path.Combine(Kelvorn.Game.Tests.Look.LookContent.Root, Lua.DefaultFolder));
        settings.showNews = false;
        F = new LobbyFixture(host: host, settings: settings, backendUrl: backend.Url);
        SignIn();
    }

    public DBInventory Inventory => KelvornController.Instance!.Inventory;

    public int Coin(int id) => Inventory.GetUserCoin(id);

    /// <summary>
    /// Logs in under a new random id, so that each lobby starts with an account of its own. The
    /// token goes to the connection first, then the user, coins and characters from the same reply
    /// fill the client's records.
    /// </summary>
    private void SignIn()
    {
        string id = "economy-" + Guid.NewGuid().ToString("N");
        // The nickname is "ec" and the last 8 digits of the id, 10 characters in all.
        var form = new List<DBForm> { new("token_google", id), new("nickname", "ec" + id[^8..]) };
        JObject? reply = null;
        DBRequestError? error = null;
        F.Conx.PostRequest("auth/loginWithGoogle", form, t => reply = JObject.Parse(t), e => error = e);
        Assert.True(F.StepUntilReply(() => reply != null || error != null), "no login reply");
        Assert.Null(error);
        F.Conx.Initialize("Bearer " + (string)reply!["token"]!);
        UserId = (int)reply["userData"]!["id"]!;
        DBAuth.Instance!.Initialize(new DBUser { id = UserId, nickname = (string)reply["userData"]!["nickname"]! });
        Inventory.UpdateCoinInventory(reply["coins"]!.ToObject<List<DBCurrencyData>>());
        Inventory.UpdateInventory(reply["characters"]!.ToObject<List<DBCharacterData>>());
    }

    /// <summary>Steps until the condition holds, waiting for replies on real sockets.</summary>
    public void Until(Func<bool> condition, string what) => Assert.True(F.StepUntilReply(condition), what);

    public void Dispose() => F.Dispose();
}
