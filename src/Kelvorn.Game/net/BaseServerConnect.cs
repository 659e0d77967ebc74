using Kelvorn.Game.Core;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Net;

/// <summary>The server connector every screen goes through to log in to a game server.</summary>
public abstract class BaseServerConnect : Singleton<BaseServerConnect>
{
    public List<ServerObject> servers = new();

    /// <summary>The scene's connector.</summary>
    public static BaseServerConnect? instance => Instance;

    public virtual void Request(Action? onConnectSucess) { }

    public virtual void Disconnect(Action? onEvent) { }

    public virtual void Request(ServerInfo info, Action? onConnectSucess, Action? onConnectFail) { }

    public virtual void Request(ServerInfo info, Action? onConnectSucess, Action? onConnectFail, string description) { }

    public virtual void OnConnectServerSucess() { }

    public virtual void OnConnectServerFail() { }

    public virtual void OnConnectToServer(bool connected) { }

    /// <summary>The settings' hosts, one entry per host in list order, titled with its country.</summary>
    public List<ServerObject> GetServerObject(List<HostObject> hosts)
    {
        var sprites = StaticComponents.Instance?.Lua.spriteDatabase;
        var list = new List<ServerObject>();
        foreach (var h in hosts)
            foreach (var host in h.hostList)
                list.Add(new ServerObject(h.country, sprites?.GetSprite(h.icon), host.ipToConnect, host.port));
        return list;
    }
}
