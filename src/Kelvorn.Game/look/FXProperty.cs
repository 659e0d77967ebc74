namespace Kelvorn.Game.Look;

/// <summary>The look of a technique effect.</summary>
[Serializable]
public class FXProperty
{
    public int id;
    public string hash = "";
}
