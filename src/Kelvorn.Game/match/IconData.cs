using Kelvorn.Engine.Graphics;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Match;

/// <summary>A HUD icon: its sprite and where it sits in its button.</summary>
[Serializable]
public class IconData
{
    public Sprite? icon;
    public CustomRectData? rectData;

    public IconData() { }

    public IconData(Sprite? icon, CustomRectData? rectData = null)
    {
        this.icon = icon;
        this.rectData = rectData;
    }
}
