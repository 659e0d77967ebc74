using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network.Client;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

// The server's messages to the room object, by the names they travel under.
public partial class Room
{
    private readonly List<string> _log = new();
    private readonly List<ChatLine> _chat = new();

    /// <summary>A line of the room chat; every text in it was escaped by the server.</summary>
    public readonly record struct ChatLine(string Sender, string Tag, string Message, int Colour, int NetworkId, int Privilege);

    public const int KeptLines = 50;

    public IReadOnlyList<string> LogLines => _log;
    public IReadOnlyList<ChatLine> ChatLines => _chat;

    public event Action<ChatLine>? ChatReceived;
    public event Action<string>? LogReceived;

    /// <summary>Match flow hooks: the server's spawn, respawn and readiness answers.</summary>
    public event Action? ReadyToSpawnAnswered;
    public event Action? AutomaticSpawnRequested;
    public event Action? RespawnEnabled;
    public event Action<int, int, int>? ExperienceUpdated;
    public event Action<string>? OnMatchScoreboardCallback;
    public event Action<string>? ScoreboardReceived;

    /// <summary>Tile events for the map: cell and life, a destroyed cell, and the late-joiner buffers (JSON).</summary>
    public event Action<Vector3, float>? TileDamaged;
    public event Action<Vector3>? TileDestroyed;
    public event Action<string>? TileDamageBuffer;
    public event Action<string>? TileDestroyBuffer;

    /// <summary>A line of this player's own in the room's log (a hint no one else needs).</summary>
    public void Notice(string line) => AddLog(line);

    private void AddLog(string line)
    {
        _log.Add(line);
        if (_log.Count > KeptLines) _log.RemoveAt(0);
        LogReceived?.Invoke(line);
    }

    [NetMessage]
    private void OnReadyToSpawn(bool value) => ReadyToSpawnAnswered?.Invoke();

    [NetMessage]
    private void OnReadyToPlay(bool value) => Log.Write("OnReadyToPlay");

    [NetMessage]
    private void InitializeTimer(bool value) { }

    [NetMessage]
    private void RequestAutomaticSpawn(string value) => AutomaticSpawnRequested?.Invoke();

    [NetMessage]
    private void SetRespawEnabled(string value) => RespawnEnabled?.Invoke();

    [NetMessage]
    private void OnRoomDestroyPlayer(string value) => OnRoomDestroyPlayerEvent?.Invoke();

    [NetMessage]
    private void SetSpectatorMode(bool value) => StartRoutine(NetworkClient.After(1f, () =>
    {
        if (Connection is { } c) c.IsSpectator = true;
        Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayConfiguration>()?.SetSpectator();
    }));

    /// <summary>The server drops the player in from the vehicle (the message can come with the room object, before anyone listens).</summary>
    public event Action? BattleRoyaleDrop;

    public bool DropRequested { get; set; }

    [NetMessage]
    private void ConfigureBattleRoyaleGameplay(bool value)
    {
        DropRequested = true;
        BattleRoyaleDrop?.Invoke();
    }

    [NetMessage]
    private void OnNetworkMeleeDamage(float damage, Vector2 position, bool critical) => ShowDamage(damage, position, critical);

    [NetMessage]
    private void OnNetworkTechniqueDamage(float damage, Vector2 position, bool critical) => ShowDamage(damage, position, critical);

    [NetMessage]
    private void OnSyncTextFX(string message, Vector2 position)
    {
        if (Connection?.IgnoreRPCS ?? false) return;
        Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.FXPooling>()?.RequestTextFX(message, position, false);
        TextEffect?.Invoke(message, position, false);
    }

    [NetMessage]
    private void OnRequestExplosionAtPosition(Vector2 position)
    {
        Host.Scenes.FindFirstActive<Kelvorn.Game.Look.Effects.EffectPooling>()?.RequestRandomEffect(Kelvorn.Game.Look.Effects.EffectType.Explosion, position.X, position.Y, 1);
        Explosion?.Invoke(position);
    }

    // ---- ranked rounds (the ranked flow subscribes) ----

    public event Action<int>? OnReadyToRankedModeCallback;
    public event Action<bool, float>? OnInitializeRoundCallback;
    public event Action<int, bool, bool>? OnKOCallback;
    public event Action<string>? OnMatchEndCallback;
    public event Action? OnTieCallback;
    public event Action<string, bool>? OnUserWinRoundCallback;
    public event Action<string>? OnUserWinMatchCallback;
    public event Action? OnOpponentLeftMatchCallback;
    public event Action? OnCancelMatchCallback;

    /// <summary>The round the server announced last (0 first, 1 second, 2 third, 3 any later).</summary>
    public int currentRound;

    /// <summary>Skips the intro answer (a room whose rounds start without one).</summary>
    public bool ignoreIntro;

    /// <summary>Set when the server says the opponent left, or that the match is off.</summary>
    public bool OpponentLeftMatch { get; private set; }
    public bool IsMatchCanceled { get; private set; }

    [NetMessage]
    private void OnReadyToRankedMode(int round)
    {
        currentRound = Math.Clamp(round, 0, 3);
        OnReadyToRankedModeCallback?.Invoke(currentRound);
    }

    [NetMessage]
    private void OnInitializeRound(bool useTimer, float seconds) => OnInitializeRoundCallback?.Invoke(useTimer, seconds);

    [NetMessage]
    private void OnKO(int networkId, bool winner, bool timeout) => OnKOCallback?.Invoke(networkId, winner, timeout);

    [NetMessage]
    private void OnTie(bool value) => OnTieCallback?.Invoke();

    [NetMessage]
    private void OnUserWinRound(string user, bool tie) => OnUserWinRoundCallback?.Invoke(user, tie);

    [NetMessage]
    private void OnUserWinMatch(string user)
    {
        OnUserWinMatchCallback?.Invoke(user);
        OnMatchEndCallback?.Invoke(user);
    }

    [NetMessage]
    private void OnOpponentLeftRankedMatch(bool value)
    {
        OpponentLeftMatch = true;
        OnOpponentLeftMatchCallback?.Invoke();
    }

    [NetMessage]
    private void OnCancelMatch(bool value)
    {
        IsMatchCanceled = true;
        OnCancelMatchCallback?.Invoke();
    }

    // ---- ends, scores, experience ----

    /// <summary>Raised with the winning team at a team match's end: 0 a tie, else the team number.</summary>
    public event Action<int>? TeamMatchEnded;

    [NetMessage]
    private void OnTeamMatchEnds(int winner) => TeamMatchEnded?.Invoke(winner);

    [NetMessage]
    private void DisposeTeamMode(string results) => OnMatchEndCallback?.Invoke(results);

    /// <summary>Raised with the play-mode end's JSON, whose "users" are the podium's lines.</summary>
    public event Action<string>? PlayModeEnded;

    [NetMessage]
    private void DisposePlayMode(string results)
    {
        PlayModeEnded?.Invoke(results);
        OnMatchEndCallback?.Invoke(results);
    }

    [NetMessage]
    private void OnRequestScoreboard(string scoreboard) => ScoreboardReceived?.Invoke(scoreboard);

    [NetMessage]
    private void SynchonizeScoreboard(string scoreboard) => OnMatchScoreboardCallback?.Invoke(scoreboard);

    [NetMessage]
    private void UpdateLocalScoreboard(int userScore, int highestScore) => Connection?.OnUpdateLocalScoreboard(userScore, highestScore);

    [NetMessage]
    private void OnSyncPVPProgress(string progress) { }

    [NetMessage]
    private void UpdateUserExperience(int experience, int level) => ExperienceUpdated?.Invoke(experience, level, 0);

    [NetMessage]
    private void UpdateExperience(int experience, int level, int gained)
    {
        ExperienceUpdated?.Invoke(experience, level, gained);
        OnGetExperienceEvent?.Invoke(gained);
    }

    /// <summary>The experience just gained; set by the owner's fighter, which shows it over itself.</summary>
    public Action<int>? OnGetExperienceEvent;

    [NetMessage]
    private void UpdateCharacterStatistics(int characterId, string statistics) { }

    // ---- map ----

    [NetMessage]
    private void OnEnableAnimatedObjects(bool value)
    {
        AnimatedObjectsOn = value;
        AnimatedObjectsEnabled?.Invoke(value);
    }

    /// <summary>The map's traps are raised (or lowered) by the server; the state is kept for a map set up after the message.</summary>
    public event Action<bool>? AnimatedObjectsEnabled;

    public bool AnimatedObjectsOn { get; private set; }

    [NetMessage]
    private void SyncTileDamage(Vector3 cell, float life) => TileDamaged?.Invoke(cell, life);

    [NetMessage]
    private void BufferedTileDamage(string tiles)
    {
        _damagedParts.Add(tiles);
        TileDamageBuffer?.Invoke(tiles);
    }

    [NetMessage]
    private void OnTileDestroy(Vector3 cell) => TileDestroyed?.Invoke(cell);

    [NetMessage]
    private void BufferedTileDestroy(string cells)
    {
        _destroyedParts.Add(cells);
        TileDestroyBuffer?.Invoke(cells);
    }

    private readonly List<string> _damagedParts = new(), _destroyedParts = new();

    /// <summary>
    /// The late-joiner tile lists as they came, part after part (a large room's state comes in several; they
    /// can arrive with the room object, before the map listens).
    /// </summary>
    public IReadOnlyList<string> BufferedDamagedTiles => _damagedParts;

    public IReadOnlyList<string> BufferedDestroyedTiles => _destroyedParts;

    public event Action<Vector2>? StormPrepared;
    public event Action? StormStarted;

    [NetMessage]
    private void NetworkPrepareStorm(Vector2 centre)
    {
        _stormTargets.Add(centre);
        StormPrepared?.Invoke(centre);
    }

    private readonly List<Vector2> _stormTargets = new();

    /// <summary>The storm points the server sent, in order, and whether it started the storm (they can come with the room object).</summary>
    public IReadOnlyList<Vector2> StormTargets => _stormTargets;

    public bool StormRunning { get; private set; }

    [NetMessage]
    private void NetworkInitializeStorm()
    {
        StormRunning = true;
        StormStarted?.Invoke();
    }

    /// <summary>Raised with the seconds a storm had already run when this player joined it.</summary>
    public event Action<float>? StormCaughtUp;

    /// <summary>How far the storm was when this player joined it, and the host time that was said at (null when it started with them).</summary>
    public (float Seconds, double At)? StormElapsed { get; private set; }

    [NetMessage]
    private void NetworkStormElapsed(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return;
        StormElapsed = (seconds, Host.Time.TimeSinceStart);
        StormCaughtUp?.Invoke(seconds);
    }

    // ---- gadgets, missions, loot ----

    public event Action<Vector2, int, int, int>? GadgetCreated;
    public event Action<string>? GadgetsCleared;
    public Action<bool>? OnRegisterMissionCallback { get; set; }
    public event Action<int>? MissionProgress;
    public event Action<bool>? MissionCompleted;

    [NetMessage]
    private void CreateGadget(Vector2 position, int instanceId, int id, int type)
    {
        _gadgets.Add((position, instanceId, id, type));
        GadgetCreated?.Invoke(position, instanceId, id, type);
    }

    private readonly List<(Vector2 Position, int InstanceId, int Id, int Type)> _gadgets = new();

    /// <summary>The gadgets the server placed and has not cleared (they can come with the room object, before the map listens).</summary>
    public IReadOnlyList<(Vector2 Position, int InstanceId, int Id, int Type)> PlacedGadgets => _gadgets;

    [NetMessage]
    private void DestroyPreviousGadgets(string owner)
    {
        _gadgets.Clear();
        GadgetsCleared?.Invoke(owner);
    }

    [NetMessage]
    private void OnRegisterMission(bool value)
    {
        (value ? OnMissionRegisterSucess : OnMissionRegisterFail)?.Invoke();
        OnRegisterMissionCallback?.Invoke(value);
    }

    [NetMessage]
    private void OnUpdateMissionProgress(int progress) => MissionProgress?.Invoke(progress);

    [NetMessage]
    private void OnCompleteMission(bool value) => MissionCompleted?.Invoke(value);

    [NetMessage]
    private void DisposeMission(bool value) => MissionCompleted?.Invoke(false);

    /// <summary>Coins the server gave from a drop: the inventory's currency grows, and every currency display re-reads it.</summary>
    [NetMessage]
    private void OnGetLootCoin(string coin)
    {
        if (!WireJson.TryDeserialize<NetworkCoin>(coin, out var c, out _) || c == null || c.amount <= 0) return;
        // The player carries what they caught until the score is synced (an NPC's interaction waits for it).
        PlayerCatchLoot = true;
        Kelvorn.Game.Backend.Client.KelvornController.Instance?.inventory.IncrementCoin(c.coinId, c.amount);
        Kelvorn.Game.Core.MenuEvents.Instance?.UpdateCurrency();
    }

    // ---- log and chat ----

    /// <summary>
    /// The text of a room log line: the fixed codes with the nickname and their wording for a lobby zone or a
    /// room, else the server's text alone. Names are escaped here, so only the line's own colours are markup.
    /// </summary>
    public static string LogText(string nickname, string message, bool onLobby) => message switch
    {
        "#0" => Shown(nickname) + (onLobby ? "<color=yellow> Join on Lobby </color>" : "<color=yellow> Join on Room </color>"),
        "#1" => Shown(nickname) + (onLobby ? "<color=yellow> Leave from Lobby </color>" : "<color=yellow> Leave from Room </color>"),
        "#2" => Shown(nickname) + "<color=yellow> Connect on a Room </color>",
        "#3" => Shown(nickname) + "<color=yellow> Connect on another dimension </color>",
        _ => message,
    };

    private static string Shown(string nickname) => Kelvorn.Protocol.Game.RichText.Escape(nickname, 32);

    private bool InLobby => Host.Scenes.FindFirstActive<NetworkClient>()?.OnLobby ?? false;

    [NetMessage]
    private void UpdateLog(string nickname, int colour, string message) => AddLog(LogText(nickname, message, InLobby));

    [NetMessage]
    private void GlobalLog(string nickname, int colour, string message) => AddLog(LogText(nickname, message, InLobby));

    [NetMessage]
    private void Log_OnDefeatHimself(string nickname, int colour) => AddLog(Shown(nickname) + " <color=red>defeated</color> himself");

    [NetMessage]
    private void Log_OnDefeatByMob(string nickname, int colour) => AddLog(Shown(nickname) + " <color=red>defeated</color> by mob");

    [NetMessage]
    private void Log_OnDefeatByTechnique(string nickname, int colour) => AddLog(Shown(nickname) + " <color=red>defeated</color> by technique");

    [NetMessage]
    private void UpdateLogPVP(string killer, int killerId, int killerColour, string defeated, int colour, string team, string killerTeam) =>
        AddLog(Shown(killer) + "<color=#a52a2aff> Defeated </color>" + Shown(defeated));

    [NetMessage]
    private void UpdateChat(string sender, string slotName, string tag, string message, int colour, int networkId, int privilege) =>
        AddChat(new ChatLine(sender, tag, message, colour, networkId, privilege));

    [NetMessage]
    private void GlobalChat(string sender, string tag, string message, int colour, int networkId, int privilege) =>
        AddChat(new ChatLine(sender, tag, message, colour, networkId, privilege));

    private void AddChat(ChatLine line)
    {
        _chat.Add(line);
        if (_chat.Count > KeptLines) _chat.RemoveAt(0);
        ShowBubble(line);
        ChatReceived?.Invoke(line);
    }

    [NetMessage]
    private void RoomInfo(int a, int b, string text) => Log.Write($"Room info: {a} {b} {text}");
}
