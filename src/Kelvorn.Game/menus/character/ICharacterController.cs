using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>The character window as its tabs read it: the shown character, the user's record of it and the selected owned transformation.</summary>
public interface ICharacterController
{
    Fighter.Character? Character { get; }

    /// <summary>Null when the user does not own the shown character.</summary>
    DBCharacterData? DBCharacter { get; }

    DBInventoryTransformation? DBTransformation { get; }
}
