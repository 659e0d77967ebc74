/*
 * Turns the arguments of the backend, game and all modes into one immutable record, or into a
 * one-line reason why they are refused. Parse starts from defaults and the environment, lets the
 * flags override them, and checks what depends on several sources only after the last flag. The
 * URL helpers at the end keep its checks in one place. ApiRoot is applied later, by the caller,
 * because the record holds the backend URL as it was given.
 */
using System.Globalization;
using System.Net;

namespace Kelvorn.Servers;

/// <summary>The servers program's mode and flags.</summary>
public sealed record ServerCommandLine(string Mode, string? Urls, int Port, string DataDir, string? BackendUrl, string? MasterUrl, IPAddress Bind,
    string Dimension = "", int Zone = 0, int Country = 1, string? PublicHost = null)
{
    /// <summary>
    /// The default URL and port are written out in this text, so a change to DefaultBackendUrl or
    /// DefaultGamePort has to be made here too.
    /// </summary>
    public const string Usage =
        "usage: Kelvorn.Servers backend|game|all [--urls URL] [--port N] [--bind ADDRESS] [--public-host HOST] [--data DIR] [--backend URL] [--master URL]\n" +
        "  backend  the REST backend on --urls (default http://127.0.0.1:5000), its database under --data\n" +
        "  game     a game server on UDP --port (default 5055), asking --backend (or $KELVORN_BACKEND_URL) about the\n" +
        "           players who join; with --master it registers there [--dimension D] [--zone Z] [--country C]\n" +
        "  all      the backend on --urls, the master on the next port and its game servers, in one process\n" +
        "  $KELVORN_SERVER_KEY is the key game servers write match results to the backend with (none: no results)";

    public const int DefaultGamePort = 5055;

    /// <summary>Where a game server started without --backend (a zone server the master starts) finds its backend.</summary>
    public const string BackendVariable = "KELVORN_BACKEND_URL";
    /// <summary>
    /// Stands in for a missing --urls only. A missing --backend does not fall back to it: Parse
    /// refuses the game mode instead.
    /// </summary>
    public const string DefaultBackendUrl = "http://127.0.0.1:5000";

    /// <summary>
    /// The key game servers write match results with, shared by the backend and its game servers. It lives in the
    /// environment only: never on a command line (which other users may read), never in a log.
    /// </summary>
    public const string ServerKeyVariable = "KELVORN_SERVER_KEY";

    /// <summary>
    /// Gives an empty string, not null, when the variable is unset, so callers test the length.
    /// </summary>
    public static string ServerKey() => Environment.GetEnvironmentVariable(ServerKeyVariable) ?? "";

    /// <summary>The flags; null with the reason when they are not valid.</summary>
    public static ServerCommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        if (args.Length == 0 || args[0] is not ("backend" or "game" or "all"))
        {
            error = "the first argument names the server: backend, game, master or all.";
            return null;
        }
        string? urls = null, master = null, dimension = "", publicHost = null;
        // Read before the flags, so that --backend wins over the variable. An empty variable
        // counts as unset.
        string? backend = Environment.GetEnvironmentVariable(BackendVariable) is { Length: > 0 } fromEnv ? fromEnv : null;
        int zone = 0, country = 1;
        string data = DefaultDataDir();
        int port = DefaultGamePort;
        var bind = IPAddress.Loopback;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Each flag takes the argument after it as its value, whatever it looks like, and i
            // moves past both: in "--port --bind" the port's value is "--bind", which is refused.
            // A flag at the end gets null, which the known flags' checks turn down. When a flag is
            // repeated, the last value stays.
            string? next = i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--urls":
                    if (!IsHttpUrl(next)) { error = "--urls needs an http URL such as http://0.0.0.0:5000."; return null; }
                    // Has to follow the IsHttpUrl check, since new Uri throws on text that is no
                    // URL.
                    if (!IsListenHost(next!)) { error = $"--urls: {new Uri(next!).Host} is not an address to listen on (an IP address such as 0.0.0.0, or localhost)."; return null; }
                    urls = next;
                    break;
                case "--port":
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail to parse and
                    // just the upper bound is left to test: 65535 passes, 65536 does not.
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    { error = "--port needs a port number (0 picks a free one)."; return null; }
                    break;
                case "--bind":
                    if (!IPAddress.TryParse(next, out var b)) { error = "--bind needs an IP address such as 0.0.0.0."; return null; }
                    bind = b;
                    break;
                case "--data":
                    if (string.IsNullOrWhiteSpace(next)) { error = "--data needs a folder."; return null; }
                    // Made absolute at once, so a relative folder is resolved against the working
                    // directory of the start.
                    data = Path.GetFullPath(next);
                    break;
                case "--backend":
                    if (!IsHttpUrl(next)) { error = "--backend needs the backend's http URL."; return null; }
                    backend = next;
                    break;
                case "--master":
                    if (!IsHttpUrl(next)) { error = "--master needs the master's http URL."; return null; }
                    master = next;
                    break;
                case "--public-host":
                    // 253 characters is the longest a DNS name can be in text form. CheckHostName
                    // wants a bare host, so a name with a port or path behind it is refused.
                    if (string.IsNullOrWhiteSpace(next) || next.Length > 253 || Uri.CheckHostName(next) == UriHostNameType.Unknown)
                    { error = "--public-host needs the host name or address other machines reach this one at."; return null; }
                    publicHost = next;
                    break;
                case "--dimension":
                    // An empty name passes and equals the default; only a missing or overlong one
                    // is refused.
                    if (next == null || next.Length > 64) { error = "--dimension needs a name of at most 64 characters."; return null; }
                    dimension = next;
                    break;
                case "--zone":
                    // Digits only, so zero is the lowest value that parses. Program lets zone 0
                    // alone host rooms.
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out zone) || zone > 5) { error = "--zone needs 0 to 5."; return null; }
                    break;
                case "--country":
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out country) || country is < 1 or > 1000) { error = "--country needs a country number."; return null; }
                    break;
                default:
                    error = $"unknown flag '{a}'.";
                    return null;
            }
        }
        // Waits until the loop is over because the URL may come from the variable or from a flag
        // in any position. Program relies on this check where it treats BackendUrl as not null in
        // the game mode; in the other modes it may be null.
        if (args[0] == "game" && backend == null) { error = "a game server needs --backend URL to ask about its players."; return null; }
        return new ServerCommandLine(args[0], urls, port, data, backend, master, bind, dimension, zone, country, publicHost);
    }

    /// <summary>The backend's API root for a URL given with or without its path.</summary>
    public static string ApiRoot(string url)
    {
        // The environment's URL has not been through IsHttpUrl. If it cannot be parsed, this
        // throws UriFormatException, a FormatException, which Program reports as a start failure.
        var u = new Uri(url);
        // A wildcard address is for listening, not connecting, so it becomes loopback and a
        // backend's listen URL can be given here as it is.
        string host = u.Host is "0.0.0.0" or "[::]" ? "127.0.0.1" : u.Host;
        string path = u.AbsolutePath.TrimEnd('/');
        // Paths "", "/", "/api" and "/api/" all end as "/api/", while "/x" becomes "/x/api/". The
        // closing slash matters when a relative Uri is joined to the root: without it the last
        // segment would be replaced.
        if (!path.EndsWith("/api", StringComparison.Ordinal)) path += "/api";
        return $"{u.Scheme}://{host}:{u.Port.ToString(CultureInfo.InvariantCulture)}{path}/";
    }

    /// <summary>
    /// The Create option makes the user's data folder if it is missing; without it GetFolderPath
    /// could return an empty string and the result would be relative to the working directory.
    /// </summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kelvorn", "servers");

    /// <summary>The backend listens on an address, never a name other than localhost.</summary>
    private static bool IsListenHost(string url)
    {
        // Uri lowercases the host, so the plain comparison below also accepts "LOCALHOST".
        string host = new Uri(url).Host;
        return host == "localhost" || System.Net.IPAddress.TryParse(host, out _);
    }

    /// <summary>
    /// Null gives false. The scheme test is needed because other absolute URIs, such as file or ftp
    /// ones, parse as well.
    /// </summary>
    private static bool IsHttpUrl(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}
