using Kelvorn.Engine.Rendering;

namespace Kelvorn.Game.Look;

/// <summary>The sorting layer fighters, their pieces and effects draw on; defined on first use when the game has not.</summary>
public static class LookSortingLayers
{
    public const string Character = "Character";

    public const int CharacterValue = 10;

    public static string Ensure()
    {
        if (!SortingLayers.TryGetValue(Character, out _)) SortingLayers.Define(Character, CharacterValue);
        return Character;
    }
}
