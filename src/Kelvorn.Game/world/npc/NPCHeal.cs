using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Npc;

/// <summary>An NPC's healing: nobody is healed yet, whatever their health.</summary>
public class NPCHeal : Behaviour
{
    public float minHealthToHeal = 0.36f;

    public bool CanHeal(PlayerInstance? player) => false;

    public void Healing(PlayerInstance? player) { }
}
