namespace Kelvorn.Game.Core;

/// <summary>A social link by key ("discord", "facebook", "youtube").</summary>
[Serializable]
public class Social
{
    public string hash = "";
    public string URL = "";
}
