namespace Kelvorn.Game.Net;

/// <summary>One game server address.</summary>
[Serializable]
public class Host
{
    public string ipToConnect = "";
    public int port;
}
