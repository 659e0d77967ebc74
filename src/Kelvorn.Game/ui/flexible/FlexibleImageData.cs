/*
 * Pairs a caption with an optional icon, from which FlexibleImage.Configure fills one picture.
 */
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Flexible;

public class FlexibleImageData
{
    public string Tittle = "";
    public Sprite? Icon;

    public FlexibleImageData() { }

    public FlexibleImageData(string tittle, Sprite? icon)
    {
        Tittle = tittle;
        Icon = icon;
    }
}
