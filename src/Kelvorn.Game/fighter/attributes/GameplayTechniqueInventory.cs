/*
 * Use counter that ControllerAttributes looks up by techniqueIndex and decrements in place, so it
 * must stay a class.
 */
namespace Kelvorn.Game.Fighter;

/// <summary>A technique's remaining uses.</summary>
[Serializable]
public class GameplayTechniqueInventory
{
    public int techniqueIndex;
    public int amount;

    public GameplayTechniqueInventory() { }

    public GameplayTechniqueInventory(int index, int amount)
    {
        techniqueIndex = index;
        this.amount = amount;
    }
}
