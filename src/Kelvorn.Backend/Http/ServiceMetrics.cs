using Prometheus;

namespace Kelvorn.Backend.Http;

/// <summary>
/// The figures the servers expose at /metrics, in the Prometheus text format: the requests themselves are counted
/// and timed per endpoint and status by the library's middleware; these are the store's, the game servers' and the
/// master's own. One registry for the process, so a process that runs several servers shows them all.
/// </summary>
public static class ServiceMetrics
{
    /// <summary>Makes every figure known to the registry, so /metrics lists them (at zero) before the first use.</summary>
    public static void Register() => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ServiceMetrics).TypeHandle);

    public static readonly Gauge StoreReadsInFlight = Metrics.CreateGauge(
        "kelvorn_store_reads_in_flight", "Read connections of the store in use now.");

    public static readonly Gauge StoreWritesQueued = Metrics.CreateGauge(
        "kelvorn_store_writes_queued", "Write transactions waiting for the store's writer.");

    public static readonly Counter StoreTransactionRetries = Metrics.CreateCounter(
        "kelvorn_store_transaction_retries_total", "Transactions run again after the store refused them for a conflict.");

    public static readonly Gauge GameRooms = Metrics.CreateGauge(
        "kelvorn_game_rooms", "Rooms open on a game server.", new GaugeConfiguration { LabelNames = ["server"] });

    public static readonly Gauge GamePlayers = Metrics.CreateGauge(
        "kelvorn_game_players", "Players connected to a game server.", new GaugeConfiguration { LabelNames = ["server"] });

    public static readonly Histogram GameTickSeconds = Metrics.CreateHistogram(
        "kelvorn_game_tick_seconds", "How long one game-server tick took.",
        new HistogramConfiguration { LabelNames = ["server"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 14) });

    public static readonly Counter GameMessagesRefused = Metrics.CreateCounter(
        "kelvorn_game_messages_refused_total", "Client messages a game server refused, by the rule that refused them.",
        new CounterConfiguration { LabelNames = ["rule"] });

    public static readonly Gauge MasterSockets = Metrics.CreateGauge(
        "kelvorn_master_sockets", "Sockets connected to the master now.");

    public static readonly Counter MasterFanOut = Metrics.CreateCounter(
        "kelvorn_master_fanout_packets_total", "Packets the master handed to sockets (one per socket reached).");
}
