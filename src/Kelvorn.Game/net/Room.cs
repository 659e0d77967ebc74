using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Network.Client;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Kelvorn.Protocol.Spawn;

namespace Kelvorn.Game.Net;

/// <summary>
/// The current room on this client: spawn and readiness requests, the registry of fighter copies, hit
/// reports and the damage numbers that come back, and the room's rounds, scores, tiles, chat and log.
/// </summary>
public partial class Room : Behaviour
{
    private readonly List<PlayerNetworkInstance> networkPlayerData = new();
    private bool initialized;
    private bool showNetworkDamage = true;
    private float damageReference;
    private NetworkView? _view;

    /// <summary>The room object of the running host's scene, if there is one.</summary>
    public static Room? Instance => Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<Room>() : null;

    public IReadOnlyList<PlayerNetworkInstance> NetworkPlayerData => networkPlayerData;

    public bool Initialized => initialized;

    public bool ShowNetworkDamage => showNetworkDamage;

    /// <summary>The last damage number, rounded to two decimals.</summary>
    public float DamageReference => damageReference;

    public bool PlayerCatchLoot { get; set; }

    public event Action? OnPlayerSpawnCallback;
    public Action? OnRoomDestroyPlayerEvent { get; set; }
    public Action? OnRegisterPlayerNetworkInstance { get; set; }
    public Action<int>? OnChangePlayerNetworkInstanceCount { get; set; }

    /// <summary>A floating text to show: the text, where, and whether in critical style.</summary>
    public event Action<string, Vector2, bool>? TextEffect;

    /// <summary>An explosion every client shows at a place.</summary>
    public event Action<Vector2>? Explosion;

    protected override void Awake()
    {
        _view = SceneObject.GetComponent<NetworkView>();
        SceneObject.Name = Random.Shared.Next(0, 9999).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Runs once per room object: reads the damage-number option and tells the connection.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        showNetworkDamage = Host.Preferences.GetBool(OptionKeys.ShowDamage, true);
        Host.Scenes.FindFirstActive<NetworkClient>()?.InstantiatedRoom();
    }

    private NetworkClient? Connection => Host.Scenes.FindFirstActive<NetworkClient>();

    private bool Send(MessageDef def, params object?[] args)
    {
        if (!def.Accepts(args!)) throw new ArgumentException($"Arguments do not fit {def}.");
        return _view != null && _view.Send(def.Name, args);
    }

    // ---- spawn and readiness ----

    /// <summary>Asks for a fighter with the 21 respawn values; the server answers by instantiating it.</summary>
    public void Respaw(RespawnRequest request)
    {
        bool offline = Connection?.OfflineMode ?? false;
        var v = new object?[RespawnValues.Count];
        v[RespawnValues.CharacterName] = request.CharacterName;
        v[RespawnValues.Upgrades] = WireJson.Serialize(request.Upgrades);
        v[RespawnValues.PointsDistribution] = offline ? "" : WireJson.Serialize(request.PointsDistribution);
        v[RespawnValues.CharacterId] = request.CharacterId;
        v[RespawnValues.Outfit] = request.OutfitJson;
        v[RespawnValues.OutfitIndex] = request.OutfitIndex;
        v[RespawnValues.IdleAnimation] = request.IdleAnimation;
        v[RespawnValues.EnergyAnimation] = request.EnergyAnimation;
        v[RespawnValues.RunAnimation] = request.RunAnimation;
        v[RespawnValues.DashProperty] = request.DashPropertyId;
        v[RespawnValues.One] = 1;
        v[RespawnValues.RaceId] = request.RaceId;
        v[RespawnValues.AlignmentId] = request.AlignmentId;
        v[RespawnValues.VocationId] = request.VocationId;
        v[RespawnValues.Empty] = "";
        v[RespawnValues.Zero] = 0;
        v[RespawnValues.SpawnSettings] = request.SpawnSettings == null ? "null" : WireJson.Serialize(request.SpawnSettings);
        v[RespawnValues.Pet] = request.Pet == null ? "null" : WireJson.Serialize(request.Pet);
        v[RespawnValues.Level] = request.Level;
        v[RespawnValues.Transformations] = WireJson.Serialize(request.Transformations);
        v[RespawnValues.Trainings] = offline ? "[]" : WireJson.Serialize(request.Trainings);
        Send(RoomMessages.RespawPlayer, v);
    }

    public void ReadyToSpawn()
    {
        Log.Write("ReadyToSpawn");
        Send(RoomMessages.ReadyToSpawn, true);
    }

    public void ReadyToPlay() => Send(RoomMessages.ReadyToPlay, true);

    public void DestroyPlayer(Action? callback)
    {
        OnRoomDestroyPlayerEvent = callback;
        Send(RoomMessages.RoomDestroyPlayer, "");
    }

    public void UpdateCharacterExperience(int level, int experience) => Send(RoomMessages.UpdateCharacterExperience, level, experience);

    public void OnUserDestroyed() => Send(RoomMessages.OnUserDestroyed, true);

    public void Death(int killerID) => Send(RoomMessages.Death, killerID);

    public void RequestLeaveFromSpectatorMode() => Send(RoomMessages.RequestLeaveFromSpectatorMode, true);

    /// <summary>Reports a hit this client's fighter took: who dealt it, whether it blocked, where. The server works out the damage.</summary>
    public void NetworkMeleeDamage(int opponentId, bool onDefense, Vector2 position) =>
        Send(RoomMessages.NetworkMeleeDamage, opponentId, onDefense, position);

    public void NetworkTechniqueDamage(int opponentId, bool onDefense, Vector2 position, int type) =>
        Send(RoomMessages.NetworkTechniqueDamage, opponentId, onDefense, position, type);

    public void RequestExplosionAtPosition(Vector2 position) => Send(RoomMessages.RequestExplosionAtPosition, position);

    public void NPCHealing(int npcId) => Send(RoomMessages.NPCHealing, npcId);

    public void OpenChest(int chestId) => Send(RoomMessages.OpenChest, chestId);

    public void GetPlayersScoreboard() => Send(RoomMessages.GetPlayersScoreboard, true);

    public void OnTileDamage(TileCell cell) => Send(RoomMessages.OnTileCollider, WireJson.Serialize(cell));

    public void GetGadget(int instanceId, int id) => Send(RoomMessages.OnGetGadget, instanceId, id);

    public void SendChat(string message) => Send(RoomMessages.UpdateChatRequest, message);

    /// <summary>The answers of the last mission registration; a new registration replaces both.</summary>
    public Action? OnMissionRegisterSucess { get; private set; }
    public Action? OnMissionRegisterFail { get; private set; }

    /// <summary>Asks the server to run a hunt mission for the player; its answer runs the success or the failure.</summary>
    public void RegisterMission(int missionId, Action? onSucess, Action? onFail)
    {
        OnMissionRegisterSucess = onSucess;
        OnMissionRegisterFail = onFail;
        Send(RoomMessages.RegisterMission, missionId);
    }

    // ---- ranked rounds ----

    public void ReadyToRankedMode() => Send(RoomMessages.ReadyToRankedMode, true);

    /// <summary>The round intro has shown; not sent when the room skips intros.</summary>
    public void OnIntroComplete()
    {
        if (!ignoreIntro) Send(RoomMessages.OnIntroComplete, true);
    }

    public void OnExitRoundMessage() => Send(RoomMessages.OnExitRoundMessage, true);

    public void CheckForWinner() => Send(RoomMessages.CheckForWinner, true);

    public void OnTeamMatchFinishMessage() => Send(RoomMessages.OnTeamMatchFinishMessage, true);

    public void RequestScoreOnServer(bool doubleReward) => Send(RoomMessages.RequestScoreOnServer, doubleReward);

    // ---- registry ----

    public void RegisterPlayer(OnInstantiate instance, int networkId)
    {
        networkPlayerData.Add(new PlayerNetworkInstance(instance, networkId));
        OnRegisterPlayerNetworkInstance?.Invoke();
        OnChangePlayerNetworkInstanceCount?.Invoke(networkPlayerData.Count);
    }

    /// <summary>Removes the first entry with the id (only the given copy's, when one is named).</summary>
    public void DeRegisterPlayer(int networkId, OnInstantiate? instance = null)
    {
        int i = networkPlayerData.FindIndex(p => p.networkId == networkId && (instance == null || p.playerInstance == instance));
        if (i < 0) return;
        networkPlayerData.RemoveAt(i);
        OnChangePlayerNetworkInstanceCount?.Invoke(networkPlayerData.Count);
    }

    public PlayerNetworkInstance? GetNetworkInstance(int networkId) => networkPlayerData.Find(p => p.networkId == networkId);

    public PlayerNetworkInstance? GetFirstPlayerNetworkInstance() => networkPlayerData.Count > 0 ? networkPlayerData[0] : null;

    public int GetPlayerNetworkInstanceIndex(PlayerNetworkInstance entry) => networkPlayerData.FindIndex(p => p.networkId == entry.networkId);

    /// <summary>The owner's fighter is set up: the spawn callback runs.</summary>
    public void OnPlayerSpawn() => OnPlayerSpawnCallback?.Invoke();

    // ---- damage numbers ----

    /// <summary>A damage number as shown: two decimals, halves to even, shortest form.</summary>
    public static string DamageText(float damage) =>
        ((float)Math.Round((double)damage, 2, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    private void ShowDamage(float damage, Vector2 position, bool critical)
    {
        if (!showNetworkDamage) return;
        damageReference = (float)Math.Round((double)damage, 2, MidpointRounding.ToEven);
        if (Connection?.IgnoreRPCS ?? false) return;
        string text = DamageText(damage);
        Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.FXPooling>()?.RequestTextFX(text, position, critical);
        TextEffect?.Invoke(text, position, critical);
    }
}
