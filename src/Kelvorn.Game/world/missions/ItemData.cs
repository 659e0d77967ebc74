using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.World.Missions;

/// <summary>An item a mission names: its icon and its name.</summary>
public class ItemData
{
    public ItemData(int id, string name, Sprite? icon)
    {
        Id = id;
        Name = name;
        Icon = icon;
    }

    public int Id { get; }
    public Sprite? Icon { get; set; }
    public string Name { get; set; }
}
