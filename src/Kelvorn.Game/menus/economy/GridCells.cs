using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI.Select;
using static Kelvorn.Game.UI.UiBuild;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The content of a picker cell: an image, a name and an amount laid over the cell.</summary>
public abstract class PickerCell : Behaviour, IInjectedObject
{
    public Image? character_image;
    public Image? background_image;
    public Label? characterName_text;
    public Label? amount_text;

    public void InjectOn(Transform target) => SceneObject.Transform.SetParent(target, false);

    public void Dispose() => SceneObject.Destroy(SceneObject);

    /// <summary>The cell content's template: the picture in the middle, the name above, the amount below.</summary>
    public static Template Template<T>(string name) where T : PickerCell, new() => new(name, () =>
    {
        var root = Stretch(Node(name));
        var cell = root.SceneObject.AddComponent<T>();
        cell.character_image = EconomyUi.Picture(At(Node("Image", root), new Vector2(0.5f, 0.5f), new Vector2(40, 40), new Vector2(0, 2)), null);
        cell.characterName_text = Text(TopStretch(Node("Name", root), 16), "", 11);
        var amount = Node("Amount", root);
        amount.AnchorMin = Vector2.Zero;
        amount.AnchorMax = new Vector2(1, 0);
        amount.Pivot = new Vector2(0.5f, 0);
        amount.SizeDelta = new Vector2(0, 18);
        cell.amount_text = Text(amount, "", 13);
        cell.amount_text.Bold = true;
        return root.SceneObject;
    });
}

/// <summary>A currency with its amount.</summary>
public class InventorySlot : PickerCell, IXXXX<Item>
{
    public void Init(Item data)
    {
        if (character_image != null) character_image.Sprite = data.icon;
        if (characterName_text != null) characterName_text.Text = data.name;
        if (amount_text != null) amount_text.Text = data.amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>An owned character: its icon and name.</summary>
public class CharacterSlot : PickerCell, IXXXX<FighterCharacter>
{
    public void Init(FighterCharacter data)
    {
        if (character_image != null) character_image.Sprite = EconomyArt.Sprite(data.CharacterIcon.Length > 0 ? data.CharacterIcon : "character_" + data.CharacterId.ToString(CultureInfo.InvariantCulture));
        if (characterName_text != null) characterName_text.Text = data.CharacterName;
        if (amount_text != null) amount_text.Text = "";
    }
}
