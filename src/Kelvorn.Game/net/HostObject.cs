namespace Kelvorn.Game.Net;

/// <summary>One country's game servers; icon is the sprite key of its flag.</summary>
[Serializable]
public class HostObject
{
    public string country = "";
    public string icon = "";
    public List<Host> hostList = new();
}
