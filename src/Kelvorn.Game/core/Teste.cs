using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Look.Loadout;

namespace Kelvorn.Game.Core;

/// <summary>
/// Developer test behaviour of a test scene: F1 builds character 1's loadout with its first skin and
/// one equipped transformation slot (slot 1: transformation 2, level 0); F2 is read and does nothing.
/// </summary>
public class Teste : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) ConfigureTestCharacter();
        _ = Input.GetKeyDown(Key.F2);
    }

    public void ConfigureTestCharacter()
    {
        var character = StaticComponents.instance?.Lua.GetCharacterById(1);
        if (character == null || character.characterOutfits.Count == 0)
        {
            Kelvorn.Engine.App.Log.Write("Teste: character 1 with a skin is not in the settings.");
            return;
        }
        var skin = character.GetCharacterOutfitPropertyByIndex(0).networkId;
        var slots = new List<DBEquippedTransformationSlot> { new(1, new DBInventoryTransformation(2, 0)) };
        GameController.Instance?.ConfigureCharacter(character, new DBCharacterData(skin, slots));
    }
}
