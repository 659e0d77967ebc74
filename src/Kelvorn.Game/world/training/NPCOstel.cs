using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>The hand game's NPC: interacting opens the game, and the NPC is free again once its window closes.</summary>
public class NPCOstel : NPCHandler
{
    public override void Interact()
    {
        SoundManager.Instance?.PlayButtonSound();
        // A refused interaction (the NPC busy, the game paused) opens nothing.
        if (!OnInteract()) return;
        JoKenPoMotor.OpenFromWorld(Host, Release);
    }
}
