/*
 * Answers players who ask for a server in a zone that has none. CreateServer refuses bad requests,
 * answers at once from the registry when it can, and otherwise adds the player to a pending launch
 * or begins one. The final answer comes later: Register calls CompletePendingCreation, a failed
 * launch calls FailPending, and Tick calls ExpirePendingCreations. These share _pending, which is
 * touched only on the dispatcher.
 */
using Kelvorn.Engine.App;
using Kelvorn.Protocol;
using Kelvorn.Servers.SocketIo;

namespace Kelvorn.Servers.Master;

// Starting a game server for an empty zone: checks, the per-client limit, one launch per zone however
// many players ask, and the answer when the started server registers (or the time-out).
public sealed partial class MasterServer
{
    private readonly CreationLimiter<SocketIoSocket> _limiter;
    /// <summary>
    /// Keyed by the same three values a registering server reports, which is how a registration
    /// finds the players waiting for it.
    /// </summary>
    private readonly Dictionary<(string Dimension, int Zone, int Country), PendingCreation> _pending = new();

    private sealed class PendingCreation
    {
        public readonly List<SocketIoSocket> Waiters = new();
        /// <summary>
        /// In Environment.TickCount64 milliseconds, set by the first request; players who join
        /// later do not extend it.
        /// </summary>
        public long Deadline;
    }

    private void CreateServer(SocketIoSocket socket, string? dimension, int zone, int country)
    {
        void Fail(string reason)
        {
            Log.Write($"Server creation for {dimension}/{zone} (country {country}) refused: {reason}");
            socket.Emit(Protocol.Master.MasterEvents.OnCreateDedicatedServerFail, reason);
        }

        if (!IsValidDimension(dimension))
        {
            Fail("bad dimension name");
            return;
        }
        if (zone < 1 || zone > _options.MaxZones)
        {
            Fail($"zone must be 1 to {_options.MaxZones}");
            return;
        }
        // Someone may have filled the zone since the player's list: that server is the answer.
        if (_registry.FindZone(dimension!, zone, country) is { } existing)
        {
            socket.Emit(Protocol.Master.MasterEvents.OnCreateDedicatedServerSucess, WireJson.Serialize(existing.Info));
            return;
        }
        var factory = _options.Factory;
        if (factory == null)
        {
            Fail("this master does not start game servers");
            return;
        }
        if (!factory.Countries.Contains(country))
        {
            Fail("no game server can be started in that country");
            return;
        }
        long now = Environment.TickCount64;
        // Taken only after the checks above, so a bad zone or one already served costs the client
        // nothing, while joining a pending launch does use up a creation.
        if (!_limiter.TryTake(socket, now))
        {
            Fail($"at most {_options.CreationsPerMinute} server creations a minute");
            return;
        }
        var key = (dimension!, zone, country);
        if (_pending.TryGetValue(key, out var pending))
        {
            pending.Waiters.Add(socket);
            return;
        }
        // Launches still starting count too: with a cap of 64, 60 registered and 4 pending refuse
        // the next one.
        if (_pending.Count + _registry.All.Count(s => s.StartedHere) >= _options.MaxStartedServers)
        {
            Fail("the master runs as many game servers as it may");
            return;
        }
        // Stored before the launch begins, so that a registration or a failure finds the entry; a
        // 30 s time-out gives now + 30000.
        pending = new PendingCreation { Deadline = now + (long)_options.CreationTimeout.TotalMilliseconds };
        pending.Waiters.Add(socket);
        _pending[key] = pending;
        var launch = new GameServerLaunch(dimension!, zone, country, PublicUrl, _options.RegistrationKey);
        Log.Write($"Starting a game server for {dimension}/{zone} in country {country}");
        // Run on the thread pool so that a slow factory does not hold up the dispatcher. Success
        // answers nobody here, since the players wait for the registration.
        _ = Task.Run(async () =>
        {
            try
            {
                await factory.LaunchAsync(launch, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                Log.Write($"Game server for {launch.Dimension}/{launch.Zone} did not start: {ex.Message}");
                // Posted because this runs outside the dispatcher, which owns _pending.
                _io.Post(() => FailPending(key, "the game server could not be started"));
            }
        });
    }

    /// <summary>Whether a registering server is one this master started (it then counts against the cap).</summary>
    private bool ClaimPendingCreation(RegisteredGameServer server) =>
        _pending.ContainsKey((server.Dimension, server.Info.serverZone, server.Info.countryId));

    /// <summary>
    /// Does nothing for a server nobody waits for; otherwise one serialized text serves all
    /// waiters.
    /// </summary>
    private void CompletePendingCreation(RegisteredGameServer server)
    {
        var key = (server.Dimension, server.Info.serverZone, server.Info.countryId);
        if (!_pending.Remove(key, out var pending)) return;
        string json = WireJson.Serialize(server.Info);
        foreach (var s in pending.Waiters) s.Emit(Protocol.Master.MasterEvents.OnCreateDedicatedServerSucess, json);
    }

    /// <summary>
    /// Removing the entry first means its waiters get one answer, whichever outcome comes first.
    /// </summary>
    private void FailPending((string, int, int) key, string reason)
    {
        if (!_pending.Remove(key, out var pending)) return;
        foreach (var s in pending.Waiters) s.Emit(Protocol.Master.MasterEvents.OnCreateDedicatedServerFail, reason);
    }

    private void ExpirePendingCreations(long now)
    {
        if (_pending.Count == 0) return;
        // The keys are copied out because FailPending removes entries, which must not happen while
        // the dictionary is being enumerated.
        foreach (var key in _pending.Where(p => now > p.Value.Deadline).Select(p => p.Key).ToList())
        {
            Log.Write($"Game server for {key.Dimension}/{key.Zone} did not register in time");
            FailPending(key, "the game server did not start in time");
        }
    }
}
