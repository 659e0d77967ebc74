/*
 * Plays the client's side of the game protocol without a screen and counts what arrives. GameBot
 * owns an engine host and a network client, and its handlers run the login as a chain:
 * BotConnection answers each server message with the next request, BotRoom stores the room's view,
 * and the respawn request goes out through that view. When the bot's own BotFighter is
 * instantiated, Spawned turns true and the fighter starts sending from Update. Fighters of other
 * bots only receive, adding to the Deliveries shared by the run.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Network;
using Kelvorn.Network.Client;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Spawn;
using Kelvorn.Servers.Game;
using Transport = Kelvorn.Network.Client.NetworkClient;

namespace Kelvorn.Bench.GameServer;

/// <summary>What every bot of a run received, counted on the clients' thread.</summary>
internal sealed class Deliveries
{
    /// <summary>
    /// Raised by plain increments without a lock, so the bots that share an instance must be
    /// stepped on one thread.
    /// </summary>
    public long States;
    public long Reliable;
    public long Total => States + Reliable;
}

/// <summary>
/// A headless game client speaking the real protocol: it logs in, enters the lobby zone, joins its group,
/// asks for its fighter, then streams the fighter's position and velocity at 20 Hz and sends three relayed
/// messages a second (two animation syncs and a flip).
/// </summary>
internal sealed class GameBot : IDisposable
{
    public GameBot(int index, Deliveries counts)
    {
        Host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        Client = new Transport(Host);
        Counts = counts;
        Index = index;
        Client.Templates.Register(GameWire.RoomTemplate, () => Object<BotRoom>("room"));
        Client.Templates.Register(GameWire.OwnerFighterTemplate, () => Object<BotFighter>("owner"));
        Client.Templates.Register(GameWire.ProxyFighterTemplate, () => Object<BotFighter>("proxy"));
        Host.MakeCurrent();
        var connection = new SceneObject("connection", host: Host);
        connection.AddComponent<NetworkView>().ViewId = GameWire.NetworkClientViewId;
        connection.AddComponent<BotConnection>().Bot = this;
    }

    public EngineHost Host { get; }
    public Transport Client { get; }
    public Deliveries Counts { get; }
    public int Index { get; }
    public bool Spawned { get; set; }

    /// <summary>Impacts on the ground a second, as a player's techniques report them (none by default).</summary>
    public int TileImpactsPerSecond { get; init; }
    public NetworkView? RoomView { get; set; }

    /// <summary>
    /// Sets Bot right after the component is added, because the handlers use it without a null
    /// check. Another component type with a Bot field needs its own line here.
    /// </summary>
    private SceneObject Object<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name, host: Host);
        o.AddComponent<NetworkView>();
        var c = o.AddComponent<T>();
        if (c is BotFighter f) f.Bot = this;
        if (c is BotRoom r) r.Bot = this;
        return o;
    }

    public void Connect(int port) => Client.Connect("127.0.0.1", port, new LoginValues()
        .Add(GameWire.Version).Add($"bot{Index}").Add(0).Add("").Add(0).Add($"token-{Index}").Add("").Add(Index));

    /// <summary>The 21 respawn values a client sends for character 1.</summary>
    public static object[] RespawnRequest(float x)
    {
        var r = new object[RespawnValues.Count];
        // Fills each slot by its declared type first, so that no value is left null; the lines
        // below then replace the ones that matter.
        for (int i = 0; i < r.Length; i++) r[i] = RespawnValues.Types[i] == typeof(string) ? "" : 0;
        r[RespawnValues.CharacterName] = "Bot";
        r[RespawnValues.Upgrades] = "[]";
        r[RespawnValues.CharacterId] = 1;
        r[RespawnValues.Outfit] = "{\"Item1\":1,\"Item2\":[]}";
        r[RespawnValues.One] = 1;
        // The invariant culture keeps a decimal point on any machine, as JSON needs: x = 2.5 gives
        // {"spawnPos":{"x":2.5,"y":2.0}}.
        r[RespawnValues.SpawnSettings] = $"{{\"spawnPos\":{{\"x\":{x.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"y\":2.0}}}}";
        r[RespawnValues.Pet] = "null";
        r[RespawnValues.Transformations] = "[]";
        r[RespawnValues.Trainings] = "[]";
        return r;
    }

    public void Dispose()
    {
        // The client was built on the host, so it is closed first.
        Client.Dispose();
        Host.Dispose();
    }

    /// <summary>Every player is known to the bench's backend stand-in, with one character.</summary>
    public sealed class Directory : IPlayerDirectory
    {
        /// <summary>
        /// Any token gets the same record, whose character 1 is the one RespawnRequest asks for.
        /// </summary>
        public Task<PlayerRecord?> LookUpAsync(string token, CancellationToken cancel) =>
            Task.FromResult<PlayerRecord?>(new PlayerRecord { Characters = { new CharacterSnapshot { CharacterId = 1, Level = 5 } } });
    }
}

internal sealed class BotConnection : Behaviour
{
    public GameBot Bot = null!;

    private NetworkView View => SceneObject.GetComponent<NetworkView>()!;

    [NetMessage]
    private void ConectadoComSucesso(int id) => View.Send(NetworkClientMessages.ConnectOnFirstRoom.Name, "spawn");

    [NetMessage]
    private void OnJoinRoom(string room, bool ranked, bool lobby, bool pvp, int settings, bool timer, Vector2 spawn) =>
        View.Send(NetworkClientMessages.JoinPlayerToGroup.Name, Delivery.Reliable, 0, 0);

    /// <summary>
    /// Last request of the chain. It needs the view BotRoom stored; while that is null nothing is
    /// sent. Bot 27 asks for x = 7, the centre its fighter later sways around.
    /// </summary>
    [NetMessage]
    private void OnPlayerJoinGroup(int type, string scoreboard) =>
        Bot.RoomView?.Send(RoomMessages.RespawPlayer.Name, GameBot.RespawnRequest(Bot.Index % 20));
}

internal sealed class BotRoom : Behaviour, INetworkInstantiated
{
    public GameBot Bot = null!;

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info) => Bot.RoomView = view;

    [NetMessage] private void UpdateLog(string nickname, int colour, string message) { }

    // A battle royale room's: the storm, the drop, the tiles.
    [NetMessage] private void NetworkPrepareStorm(Vector2 target) { }
    [NetMessage] private void NetworkInitializeStorm() { }
    [NetMessage] private void NetworkStormElapsed(float seconds) { }
    [NetMessage] private void ConfigureBattleRoyaleGameplay(bool value) { }
    /// <summary>
    /// Damaged and destroyed tiles count as deliveries, since they come from impacts that bots
    /// report; the other room messages are taken and ignored.
    /// </summary>
    [NetMessage] private void SyncTileDamage(Vector3 cell, float life) => Bot.Counts.Reliable++;
    [NetMessage] private void OnTileDestroy(Vector3 cell) => Bot.Counts.Reliable++;
    [NetMessage] private void BufferedTileDamage(string tiles) { }
    [NetMessage] private void BufferedTileDestroy(string tiles) { }
}

/// <summary>
/// Serves both fighter templates: the owner's copy moves and sends, while a proxy of another bot's
/// fighter only counts what it receives.
/// </summary>
internal sealed class BotFighter : Behaviour, INetworkStreamed, INetworkInstantiated
{
    public GameBot Bot = null!;
    private NetworkView? _view;
    /// <summary>
    /// Seconds on the fighter's own clock, summed from frame times. The due times start at zero, so
    /// the first Update of an owned fighter sends at once.
    /// </summary>
    private float _t, _nextAnimation, _nextFlip, _nextImpact;
    private int _impacts;
    private int _direction = 1;

    public void OnNetworkInstantiate(NetworkView view, NetMessageInfo info)
    {
        _view = view;
        if (!view.IsMine) return;
        // Reached only for the bot's own fighter, so proxies of others cannot mark it as spawned.
        Bot.Spawned = true;
        // Players' games are not in step with each other: each bot streams at its own phase of the 50 ms period.
        view.NextStateTime = Host.Time.RealtimeSinceStartup + Bot.Index % 10 * 0.005;
    }

    protected override void Update()
    {
        if (_view == null || !_view.IsMine) return;
        _t += Host.Time.DeltaTime;
        // Sways one unit either side of the bot's column: bot 27 moves between x = 6 and x = 8.
        // WriteState sends the cosine of the same clock, the derivative of this sine, so velocity
        // agrees with position.
        SceneObject.Transform.Position = new Vector2(Bot.Index % 20 + MathF.Sin(_t), 2);
        if (_t >= _nextAnimation)
        {
            // Counted from now, not from the missed due time, so a slow frame causes no burst of
            // late messages.
            _nextAnimation = _t + 0.5f;
            _view.Send(RpcsMessages.SynchronizeAnimation.Name, "Run");
        }
        if (Bot.TileImpactsPerSecond > 0 && _t >= _nextImpact && Bot.RoomView != null)
        {
            _nextImpact = _t + 1f / Bot.TileImpactsPerSecond;
            // Along a row under the bot, a cell deeper each pass, so that tiles are damaged and destroyed.
            int n = _impacts++;
            // Each bot has eight columns of its own. For bot 2, impact n = 10 gives x = 2 * 8 + 2
            // = 18 and y = -1, the second row.
            Bot.RoomView.Send(RoomMessages.OnTileCollider.Name, FormattableString.Invariant($"{{\"x\":{Bot.Index * 8 + n % 8},\"y\":{-(n / 8)},\"z\":0}}"));
        }
        if (_t >= _nextFlip)
        {
            _nextFlip = _t + 1f;
            _direction = -_direction;
            _view.Send(RpcsMessages.Flip.Name, _direction);
        }
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write(new Vector3(SceneObject.Transform.Position, 0));
        writer.Write(new Vector3(MathF.Cos(_t), 0, 0));
    }

    /// <summary>
    /// Reads the two vectors WriteState writes, in the same number and order, and drops them; only
    /// the arrival matters.
    /// </summary>
    public void ReadState(StateReader reader)
    {
        reader.ReadVector3();
        reader.ReadVector3();
        Bot.Counts.States++;
    }

    [NetMessage] private void OnSynchronizeAnimation(string hash) => Bot.Counts.Reliable++;
    [NetMessage] private void OnFlipNetwork(int direction) => Bot.Counts.Reliable++;
    [NetMessage] private void OnRebuildOutfit(string outfit, string attributes, string transformations) { }
    [NetMessage] private void OnSpawnComplete(bool value) { }
    [NetMessage] private void OnSyncHealth(float health) { }
}
