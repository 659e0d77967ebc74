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

    /// <summary>The cell content's template: the picture in the middle, the name above, the amount below; with a background behind them when asked.</summary>
    public static Template Template<T>(string name, bool background = false) where T : PickerCell, new() => new(name, () =>
    {
        var root = Stretch(Node(name));
        var cell = root.SceneObject.AddComponent<T>();
        if (background) cell.background_image = EconomyUi.Picture(Stretch(Node("Background", root)), null);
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

/// <summary>What a reward cell shows: an icon over a background, a name and an amount.</summary>
public sealed class RewardTemplate
{
    public Sprite? Icon;
    public Sprite? Background;
    public string Amount = "";
    public string Name = "";

    public RewardTemplate() { }

    public RewardTemplate(Sprite? icon, Sprite? background, string amount, string name)
    {
        Icon = icon;
        Background = background;
        Amount = amount;
        Name = name;
    }
}

/// <summary>A reward: its icon over its background, its name and its amount.</summary>
public class DBCharacterSlot : PickerCell, IXXXX<RewardTemplate>
{
    public void Init(RewardTemplate data)
    {
        if (character_image != null) character_image.Sprite = data.Icon;
        if (background_image != null)
        {
            background_image.Sprite = data.Background;
            background_image.Color = data.Background == null ? Color.White with { A = 0 } : Color.White;
        }
        if (characterName_text != null) characterName_text.Text = data.Name;
        if (amount_text != null) amount_text.Text = data.Amount;
    }
}

/// <summary>What a shop cell shows: a name, a description, a price text and an icon.</summary>
public sealed class ShopItem
{
    public string Name = "";
    public string Description = "";
    public string Price = "";
    public Sprite? Icon;
}

/// <summary>A shop item: its icon at its own size, its name above and its price below.</summary>
public class ShopSlot : Behaviour, IInjectedObject, IXXXX<ShopItem>
{
    public Image? icon_image;
    public Image? background_image;
    public Label? tittle_text;
    public Label? price_text;

    public void InjectOn(Transform target) => SceneObject.Transform.SetParent(target, false);

    public void Dispose() => SceneObject.Destroy(SceneObject);

    public void Init(ShopItem data)
    {
        if (icon_image != null)
        {
            icon_image.Sprite = data.Icon;
            icon_image.SetNativeSize();
        }
        if (tittle_text != null) tittle_text.Text = data.Name;
        if (price_text != null) price_text.Text = data.Price;
    }

    public static readonly Template Builder = new("ShopSlot", () =>
    {
        var root = Stretch(Node("ShopSlot"));
        var cell = root.SceneObject.AddComponent<ShopSlot>();
        cell.background_image = EconomyUi.Picture(Stretch(Node("Background", root)), null);
        cell.background_image.Color = Color.White with { A = 0 };
        cell.icon_image = EconomyUi.Picture(At(Node("Icon", root), new Vector2(0.5f, 0.5f), new Vector2(48, 48), new Vector2(0, 2)), null);
        cell.tittle_text = Text(TopStretch(Node("Title", root), 18), "", 11);
        var price = Node("Price", root);
        price.AnchorMin = Vector2.Zero;
        price.AnchorMax = new Vector2(1, 0);
        price.Pivot = new Vector2(0.5f, 0);
        price.SizeDelta = new Vector2(0, 20);
        cell.price_text = Text(price, "", 13);
        cell.price_text.Bold = true;
        cell.price_text.SpriteSheet = Kelvorn.Game.Menus.SocialMenus.WheelArt.InlineSheet;
        return root.SceneObject;
    });
}
