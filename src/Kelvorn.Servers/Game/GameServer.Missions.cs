using System.Security.Cryptography;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

// Missions and play rewards: the server counts what it decided itself (defeats, mob kills, drops caught, matches
// won) and writes each event once to the backend with its own key; a client's word on any of it is never asked.
public sealed partial class GameServer
{
    public const int MaxMissionId = 100_000;

    /// <summary>Objective kinds the backend's missions count.</summary>
    public const string ObjectiveKo = "ko", ObjectiveMobKill = "mob_kill", ObjectiveDrop = "drop", ObjectiveWin = "win";

    private HuntMissions? _huntMissions;

    /// <summary>The hunt missions this server runs: its options', else the content folder's, unless set before the first registration.</summary>
    public HuntMissions HuntMissions
    {
        get => _huntMissions ??= _options.HuntMissions ?? HuntMissions.FromContent();
        set => _huntMissions = value;
    }

    /// <summary>This run's mark on its events, so two runs (or two servers) never name an event alike.</summary>
    private readonly string _eventRun = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
    private long _nextEvent;
    private int _pendingRewards;

    /// <summary>Reward writes to the backend still under way.</summary>
    public int PendingRewards => Volatile.Read(ref _pendingRewards);

    /// <summary>Reward writes the backend took, and those it refused or never answered.</summary>
    public int WrittenRewards { get; private set; }
    public int FailedRewards { get; private set; }

    /// <summary>Tries of one reward write that found no backend, and the wait before the next (times the tries so far).</summary>
    public const int RewardAttempts = 4;
    public static readonly TimeSpan RewardRetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>
    /// One event's write, tried again while the backend cannot be reached: the event's id makes a repeat harmless,
    /// so a write whose answer was lost is taken once (a repeat is told it is already written). A refusal is final.
    /// Returns the backend's reply, or null when nothing (more) was written.
    /// </summary>
    internal static async Task<JObject?> WriteOnce(IServerRewards rewards, string path, JObject body, int attempts, TimeSpan delay,
        CancellationToken cancel, Action<string> fail)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await rewards.WriteRewardAsync(path, body, cancel).ConfigureAwait(false);
            }
            catch (RewardNotWrittenException ex)
            {
                if (ex.Status != 409) fail(ex.Message);
                return null;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                if (attempt >= attempts || cancel.IsCancellationRequested)
                {
                    fail(ex.Message);
                    return null;
                }
                try { await Task.Delay(delay * attempt, cancel).ConfigureAwait(false); }
                catch (OperationCanceledException)
                {
                    fail(ex.Message);
                    return null;
                }
            }
        }
    }

    private IServerRewards? Rewards => _results as IServerRewards ?? _directory as IServerRewards;

    /// <summary>
    /// A hunt mission asked for by a player: it runs where mission givers stand (lobby zones and hunt rooms), one
    /// at a time, for a player whose fighter stands there at the level it asks, and ends when the player leaves the
    /// room. Match rooms run none. Which mobs count and how many end it are the server's table's.
    /// </summary>
    private bool RegisterMission(GameRoom room, GamePlayer p, int missionId)
    {
        var mission = missionId is > 0 and <= MaxMissionId ? HuntMissions.Get(missionId) : null;
        bool ok = mission != null && p.Mission == null && p.Fighter is { } f && f.Level >= mission.Value.RequiredLevel
            && (room.IsLobbyZone || room.GameSettings == GameSettingsIds.Hunt);
        if (!ok)
        {
            Log.Write($"Game server: refused mission {missionId} to {p} in room {room.Id}.");
            return false;
        }
        p.Mission = missionId;
        p.MissionDefeats = 0;
        return true;
    }

    /// <summary>
    /// A mob the player defeated: it counts toward the account's missions of mob kills and, when it is of the
    /// running hunt mission's kind, toward that mission, whose last defeat ends it and gives its reward.
    /// </summary>
    private void CountMissionDefeat(GameRoom room, GamePlayer p, HuntMob mob)
    {
        CountObjective(p, ObjectiveMobKill, mob.Stats.Id);
        if (p.Mission is not int id || HuntMissions.Get(id) is not { } mission || !_roomViews.TryGetValue(room.Id, out var view)) return;
        if (mission.MobId != 0 && mission.MobId != mob.Stats.Id) return;
        p.MissionDefeats = Math.Min(mission.DefeatAmount, p.MissionDefeats + 1);
        var one = NetTarget.One(p.NetworkId);
        Send(view, RoomMessages.OnUpdateMissionProgress, one, p.MissionDefeats);
        if (p.MissionDefeats < mission.DefeatAmount) return;
        p.Mission = null;
        Send(view, RoomMessages.OnCompleteMission, one, true);
        Log.Write($"Game server: {p} completed hunt mission {id}.");
        WriteReward(p, "server/completeHuntMission", new JObject { ["mission_id"] = id, ["character_id"] = p.Fighter?.CharacterId ?? 0 },
            reply => TellCoins(room, p, reply?["granted"]?["coins"] as JArray));
    }

    /// <summary>A caught drop: its coins go to the catcher on the backend, and the catcher's coin display hears of them.</summary>
    private void RewardCatch(GameRoom room, GamePlayer p, HuntLoot loot)
    {
        CountObjective(p, ObjectiveDrop, loot.LootId);
        WriteReward(p, "server/grantLoot", new JObject { ["loot_id"] = loot.LootId }, reply => TellCoins(room, p, reply?["granted"] as JArray));
    }

    /// <summary>Coins the backend granted, told to the player while they are still in the room, so their coin display grows.</summary>
    private void TellCoins(GameRoom room, GamePlayer p, JArray? coins)
    {
        if (coins == null || p.Room != room || !p.IsConnected || !_roomViews.TryGetValue(room.Id, out var view)) return;
        foreach (var coin in coins.OfType<JObject>())
        {
            var given = new NetworkCoin { coinId = (int?)coin["coin_id"] ?? 0, amount = (int?)coin["amount"] ?? 0 };
            if (given.amount > 0) Send(view, RoomMessages.OnGetLootCoin, NetTarget.One(p.NetworkId), Kelvorn.Protocol.WireJson.Serialize(given));
        }
    }

    /// <summary>One event toward the player's missions that count it (target: the mob kind or loot id, 0 for none).</summary>
    private void CountObjective(GamePlayer p, string objective, int target, int? characterId = null) =>
        WriteReward(p, "server/missionProgress", new JObject
        {
            ["objective"] = objective,
            ["target"] = target,
            ["amount"] = 1,
            ["character_id"] = characterId ?? p.Fighter?.CharacterId ?? 0,
        });

    /// <summary>
    /// Writes one event of the player's beside the tick, under an id of its own; <paramref name="done"/> runs on the
    /// tick with the backend's reply, or with null when nothing was written (no key, a refusal, no answer).
    /// </summary>
    private void WriteReward(GamePlayer p, string path, JObject body, Action<JObject?>? done = null)
    {
        long userId = p.Record?.UserId ?? 0;
        if (userId <= 0) return;
        if (Rewards is not { CanReward: true } rewards)
        {
            Log.Write($"Game server: {p} earned something ({path}); this server has no backend key, so nothing is written.");
            return;
        }
        body["event_id"] = "g" + _eventRun + "e" + Interlocked.Increment(ref _nextEvent).ToString(System.Globalization.CultureInfo.InvariantCulture);
        body["user_id"] = userId;
        Interlocked.Increment(ref _pendingRewards);
        string who = p.ToString();
        _ = Task.Run(async () =>
        {
            var reply = await WriteOnce(rewards, path, body, RewardAttempts, RewardRetryDelay, _stopping.Token,
                why => Log.Write($"Game server: {path} for {who} was not written: {why}")).ConfigureAwait(false);
            _recorded.Enqueue((r =>
            {
                if (r == null) FailedRewards++;
                else WrittenRewards++;
                done?.Invoke(r);
            }, reply));
            Interlocked.Decrement(ref _pendingRewards);
        });
    }
}
