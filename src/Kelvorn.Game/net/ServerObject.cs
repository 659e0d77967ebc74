using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Net;

/// <summary>One authored host, flattened for the connector: title (country), icon, address and port.</summary>
public class ServerObject
{
    public string IP = "";
    public int Port;
    public string Tittle = "";
    public Sprite? Icon;

    public ServerObject()
    {
    }

    public ServerObject(string tittle, Sprite? icon, string ip, int port)
    {
        Tittle = tittle;
        Icon = icon;
        IP = ip;
        Port = port;
    }
}
