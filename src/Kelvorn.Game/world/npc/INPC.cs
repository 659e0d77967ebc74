using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.World.Npc;

/// <summary>What the dialogue box shows of a speaker: the name and the face.</summary>
public interface INPC
{
    string Name { get; }
    Sprite? Faceset { get; }
}
