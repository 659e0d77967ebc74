using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Menus;

// The hand-over to the skin outfit editor.
public partial class CharacterMenuController
{
    public void OnSelectEditSkin(CharacterOutfitProperty outfit)
    {
        SoundManager_Play();
    }
}
