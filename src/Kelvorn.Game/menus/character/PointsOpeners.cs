using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The ways into the attribute-points window: the character window's and the match HUD's points buttons,
/// for the equipped character (the first character while none is equipped).
/// </summary>
public static class PointsOpeners
{
    /// <summary>The caption of both points buttons.</summary>
    public const string Caption = "Points";

    /// <summary>The settings' character the window opens for: the equipped one, else character 1.</summary>
    public static Fighter.Character? EquippedCharacter()
    {
        int id = DBAuth.Instance?.EquippedCharacterId ?? -1;
        return StaticComponents.Instance?.Lua.GetCharacterById(id == -1 ? 1 : id);
    }

    /// <summary>Opens the window with the button sound; the close callback hears whether points were saved.</summary>
    public static void Open(Action<bool>? onClose)
    {
        Core.Sound.SoundManager.Instance?.PlayButtonSound();
        if (EquippedCharacter() is not { } character) return;
        var menu = DistributePointsMenu.Instance ?? new SceneObject("Points").AddComponent<DistributePointsMenu>();
        menu.Open(character, onClose);
    }
}
