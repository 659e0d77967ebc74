using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Menus.Variants.Gameplay;

/// <summary>The character window over a match: the match buttons take no input while it is open, and a new character or skin rebuilds the fighter.</summary>
public class CharacterMenuBehavior : CharacterMenu
{
    public override void OnOpen() => VariantCodes.Block(VariantCodes.GameplayButtons, true);

    public override void OnClose() => VariantCodes.Block(VariantCodes.GameplayButtons, false);

    public override void OnChangeCharacter(DBCharacterData record) => Rebuild(record);

    public override void OnChangeCharacterSkin(DBCharacterData record) => Rebuild(record);

    private static void Rebuild(DBCharacterData record)
    {
        var statistics = record.statistics;
        Match.GameplayManager.Instance?.RebuildCharacter(statistics?.level ?? 0, statistics?.experience ?? 0);
    }
}
