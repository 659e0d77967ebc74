using System.Globalization;
using Kelvorn.Engine.App;
using Kelvorn.Game.Core;
using Kelvorn.Servers.Game;
using Kelvorn.Servers.Master;

namespace Kelvorn.Desktop;

/// <summary>
/// The master the game talks to: the one given on the command line, else our own on a free loopback port
/// with game servers started in this process (one hosting rooms from the start, one more per empty zone
/// a player picks), registering with a key made for this run.
/// </summary>
public sealed class EmbeddedMaster : IAsyncDisposable
{
    private MasterServer? _master;
    private EmbeddedGameServers? _servers;
    private RunningGameServer? _roomHost;

    /// <summary>Points the settings at the master; starts ours when none is given. Never throws: a failure is logged.</summary>
    public static EmbeddedMaster Start(Lua lua, string? masterUrl, Func<string> backendUrl)
    {
        var embedded = new EmbeddedMaster();
        try
        {
            if (masterUrl == null)
            {
                string key = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
                embedded._servers = new EmbeddedGameServers(() => new BackendPlayerDirectory(backendUrl()));
                embedded._master = MasterServer.StartAsync(new MasterOptions { Factory = embedded._servers, RegistrationKey = key })
                    .GetAwaiter().GetResult();
                masterUrl = embedded._master.Url;
                embedded._roomHost = embedded._servers.Start(masterUrl, key, "", 0, 1, hostsRooms: true);
                Log.Write("Master server started on " + masterUrl);
            }
            var uri = new Uri(masterUrl);
            lua.UseServers(null, uri.Scheme + "://" + uri.Host, uri.Port.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception ex)
        {
            // The lobby's zone picker then reports the master as down; the window still opens.
            Log.Write("The master server could not start: " + ex.Message);
        }
        return embedded;
    }

    public async ValueTask DisposeAsync()
    {
        if (_roomHost != null) await _roomHost.DisposeAsync();
        if (_master != null) await _master.DisposeAsync(); // stops the zone servers it started
    }
}
