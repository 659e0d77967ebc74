using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The owner of the chest slots: their sprites and what a tap on a filled slot does.</summary>
public interface IChestSelect
{
    Sprite?[] SpriteResource { get; }

    void OnClick(DBChestProgressData entry);
}
