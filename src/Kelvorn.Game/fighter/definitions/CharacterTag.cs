/*
 * Labels held in a character's tag list and tested through Character.HasTag.
 */
namespace Kelvorn.Game.Fighter;

public enum CharacterTag
{
    None = 1,
    Evil = 2,
}
