using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kelvorn.Backend.Guards;

/// <summary>
/// One-time tickets a player presents to a game server instead of their login token: the game server trades the
/// ticket for who the player is with its own server key, so a player's token never leaves the player's machine
/// for another server. A ticket lives a short while, is good once, and is kept only as its digest.
/// </summary>
public sealed class GameTickets
{
    public const int Bytes = 32;
    private const int SweepAbove = 10_000;
    private readonly ConcurrentDictionary<TokenHash, (long UserId, long ExpiresAt)> _live = new();
    private readonly long _lifetime;

    /// <param name="shared">The store the tickets are kept in, when other backend processes redeem them too.</param>
    public GameTickets(TimeSpan lifetime, Storage.Database? shared = null)
    {
        _lifetime = (long)lifetime.TotalSeconds;
        _shared = shared;
    }

    private readonly Storage.Database? _shared;
    private long _issued;

    public long LifetimeSeconds => _lifetime;

    /// <summary>A new ticket of the user's: 64 hex digits.</summary>
    public string Issue(long userId, long now)
    {
        if (_live.Count > SweepAbove)
            foreach (var (key, entry) in _live)
                if (entry.ExpiresAt <= now) _live.TryRemove(key, out _);
        string ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(Bytes));
        if (_shared != null)
        {
            byte[] digest = DigestBytes(ticket);
            bool sweep = Interlocked.Increment(ref _issued) % 1000 == 0;
            _shared.WriteApart(db =>
            {
                if (sweep) db.Exec("DELETE FROM game_tickets WHERE expires_at <= $t", ("$t", now));
                return db.Exec("INSERT INTO game_tickets (digest, user_id, expires_at) VALUES ($d, $u, $e)", ("$d", digest), ("$u", userId), ("$e", now + _lifetime));
            });
            return ticket;
        }
        _live[Digest(ticket)] = (userId, now + _lifetime);
        return ticket;
    }

    /// <summary>The ticket's user, once; null for a ticket unknown, used or run out.</summary>
    public long? Redeem(string ticket, long now)
    {
        if (ticket.Length != Bytes * 2) return null;
        if (_shared != null)
        {
            byte[] digest = DigestBytes(ticket);
            var row = _shared.WriteApart(db => db.Query("DELETE FROM game_tickets WHERE digest = $d RETURNING user_id, expires_at",
                r => (UserId: r.GetInt64(0), ExpiresAt: r.GetInt64(1)), ("$d", digest)));
            return row.Count > 0 && row[0].ExpiresAt > now ? row[0].UserId : null;
        }
        if (!_live.TryRemove(Digest(ticket), out var entry)) return null;
        return entry.ExpiresAt > now ? entry.UserId : null;
    }

    /// <summary>Whether a login value has a ticket's shape (a game server tells tickets from tokens by it).</summary>
    public static bool LooksLikeTicket(string value) => value.Length == Bytes * 2 && value.All(char.IsAsciiHexDigit);

    private static TokenHash Digest(string ticket) => TokenHash.From(DigestBytes(ticket));

    private static byte[] DigestBytes(string ticket) => SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(ticket));
}
