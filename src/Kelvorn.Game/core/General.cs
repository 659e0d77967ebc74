namespace Kelvorn.Game.Core;

/// <summary>The build's version number, compared with the catalogue's at start-up.</summary>
[Serializable]
public class General
{
    public int appVersion;

    public int AppVersion => appVersion;
}
