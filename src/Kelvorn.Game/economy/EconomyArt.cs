using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Core;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Economy;

/// <summary>Sprites of the economy's settings by key: the settings' sprite database, else a generated icon.</summary>
public static class EconomyArt
{
    public static Sprite? Sprite(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return StaticComponents.Instance?.lua.spriteDatabase.GetSprite(key) ?? Kelvorn.Game.Menus.Economy.ChestArt.Icon(key) ?? ThemeIcons.Make(key);
    }
}
