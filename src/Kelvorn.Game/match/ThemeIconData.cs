namespace Kelvorn.Game.Match;

/// <summary>A themed icon for the buttons whose tag it carries: its sprite key, drawn through the sprite settings.</summary>
[Serializable]
public class ThemeIconData : IconData
{
    public string tag = "";
    public string sprite = "";

    public string Tag => tag;
}
