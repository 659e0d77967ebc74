namespace Kelvorn.Game.World;

/// <summary>What a HUD action button does for the thing the fighter stands at.</summary>
public enum InteractableType
{
    Talk = 1,
    Interactable = 2,
    Youtube = 3,
    Heal = 4,
}
