/*
 * Draws a character's faceset sprite, looked up in the shared sprite database when the base class
 * hands the box a content.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.UI.Circular;

/// <summary>A box of the character picker: the character's face.</summary>
public class VerticalPickerTemplate : ListBox<Character>
{
    public Image? background_image;
    public Image? image_content;
    public Label? content_text;

    protected override void UpdateDisplayContent(Character content, int boxId)
    {
        if (image_content == null) return;
        var sprites = Alive.Is(StaticComponents.instance) ? StaticComponents.instance!.lua.spriteDatabase : null;
        // Without a database the sprite becomes null, so the face of the previous content does not
        // stay on a reused box.
        image_content.Sprite = sprites?.GetSprite(content.characterFaceset);
    }

    public override void SetAlpha(float amount)
    {
        // Replaces the whole colour, so a tint set on either image turns white.
        var c = Color.White with { A = amount };
        if (background_image != null) background_image.Color = c;
        if (image_content != null) image_content.Color = c;
    }
}
