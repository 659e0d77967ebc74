namespace Kelvorn.Game.UI.BaseProjects;

/// <summary>A loadable menu screen: the name of its screen type and the asset key of its template.</summary>
[Serializable]
public class LocalAssetReference
{
    public string key = "";
    public string address = "";

    public LocalAssetReference() { }

    public LocalAssetReference(string key, string address)
    {
        this.key = key;
        this.address = address;
    }
}
