namespace Kelvorn.Game.World.Npc;

/// <summary>The icon of a vertical button of the dialogue box.</summary>
public enum DialogueAction
{
    Confirm = 1,
    Decline = 2,
    Next = 3,
}
