/*
 * Builds one step card, binds it to an entry of the list and reports its two kinds of click.
 * Builder assembles the nodes and stores the buttons, texts and bars in the component's fields,
 * and Awake hooks up whichever buttons are set. Setup can run again and again on the same card, so
 * it rewrites the visible state from the entry it is given. A click on the background goes out
 * through onClickEvent, while a purchase goes through the entry's own OnPurchaseEvent.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>A step card of the transformation menu: the step's picture and attribute bonuses, and the button that buys a locked step.</summary>
public class TransformationTemplate : PooledScrollRectElement<TransformationTemplateData>
{
    public const float Width = 190;
    /// <summary>The attributes a card has a bar for.</summary>
    public static readonly AttributeType[] BarTypes = { AttributeType.Power, AttributeType.Defense, AttributeType.Energy, AttributeType.Speed };

    /// <summary>
    /// Holds one bar per entry of BarTypes. Setup matches bars to attributes by type, so the order
    /// of the entry's attribute list does not matter.
    /// </summary>
    public readonly List<AttributeHUD> attributeHuds = new();
    public Label? name_text;
    public Image? icon_image;
    public Button? backgroundButton, purchaseButton;
    public Sprite? equippedBackground, notEquippedBackground, unlockedBackground;
    public Action<TransformationTemplateData, int>? onClickEvent;
    public TransformationTemplateData? data;
    public int placement;

    public static readonly Template Builder = new("Pelquarn.TransformationTemplate", () =>
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var rt = Node("TransformationCard");
        var layout = rt.SceneObject.AddComponent<LayoutElement>();
        layout.MinWidth = Width;
        layout.MinHeight = 300;
        var row = rt.SceneObject.AddComponent<TransformationTemplate>();
        row.horizontal = true;
        row.notEquippedBackground = theme.Field;
        row.unlockedBackground = theme.Row;
        row.equippedBackground = theme.Plate;
        var (background, backgroundImage, _) = UiBuild.Button(rt, "", 1, Color.White);
        KelvornTheme.Skin(backgroundImage, theme.Row);
        row.backgroundButton = background;
        row.name_text = Text(At(Node("Name", rt), new Vector2(0.5f, 1), new Vector2(Width - 16, 24), new Vector2(0, -8), new Vector2(0.5f, 1)), "", 15);
        row.name_text.Bold = true;
        row.name_text.Color = ThemeArt.Gold;
        row.icon_image = Panel(At(Node("Icon", rt), new Vector2(0.5f, 1), new Vector2(64, 64), new Vector2(0, -36), new Vector2(0.5f, 1)), Color.White);
        row.icon_image.RaycastTarget = false;
        for (int i = 0; i < BarTypes.Length; i++)
        {
            // Bars are 18 high and placed 24 apart, which leaves a gap of 6: the offsets run -110,
            // -134, -158, -182. Another type in BarTypes would take the next slot at -206, so
            // check the room left above the buy button.
            var bar = At(Node("Bar " + BarTypes[i], rt), new Vector2(0.5f, 1), new Vector2(Width - 24, 18), new Vector2(0, -110 - i * 24), new Vector2(0.5f, 1));
            KelvornTheme.Skin(Panel(bar, Color.White), theme.Field);
            var hud = bar.SceneObject.AddComponent<AttributeHUD>();
            hud.type = BarTypes[i];
            hud.filled = Panel(Stretch(Node("Fill", bar)), Color.White);
            hud.filled.Sprite = theme.PassFill;
            hud.filled.Type = ImageType.Filled;
            hud.filled.RaycastTarget = false;
            hud.tittle_text = Text(Stretch(Node("Title", bar)), "", 11);
            row.attributeHuds.Add(hud);
        }
        var buy = At(Node("Buy", rt), new Vector2(0.5f, 0), new Vector2(Width - 40, 36), new Vector2(0, 14), new Vector2(0.5f, 0));
        var (purchase, image, label) = UiBuild.Button(buy, "Buy", 15, Color.White);
        KelvornTheme.Skin(image, theme.GoldButton);
        label.Bold = true;
        label.Color = ThemeArt.Ink;
        row.purchaseButton = purchase;
        return rt.SceneObject;
    });

    protected override void Awake()
    {
        purchaseButton?.OnClick.AddListener(OnPurchase);
        // Reads data and placement at the moment of the click, so this one listener stays right
        // after the card is bound to another entry.
        backgroundButton?.OnClick.AddListener(() => { if (data != null) onClickEvent?.Invoke(data, placement); });
    }

    public override void Setup(int placement, List<TransformationTemplateData> allData)
    {
        data = allData[placement];
        this.placement = placement;
        // The index counts from zero, so transformation 0 is shown as "Step 1".
        if (name_text != null) name_text.Text = "Step " + (data.transformation + 1).ToString(CultureInfo.InvariantCulture);
        if (icon_image != null)
        {
            icon_image.Sprite = data.icon;
            // Replaces the 64 by 64 box with the sprite's own size, and is skipped when there is
            // no sprite to take a size from.
            if (data.icon != null) icon_image.SetNativeSize();
            var rt = icon_image.RectTransform;
            rt.AnchoredPosition = rt.AnchoredPosition with { X = 0 };
        }
        if (backgroundButton != null)
        {
            // A locked step cannot be clicked on its background, so onClickEvent is raised for
            // unlocked steps while the purchase button handles the others.
            backgroundButton.Interactable = data.unlocked;
            var image = backgroundButton.SceneObject.GetComponent<Image>();
            if (image != null) image.Sprite = data.unlocked ? unlockedBackground : notEquippedBackground;
        }
        if (purchaseButton != null)
        {
            // Set in both directions, because a reused card may still carry the state of an entry
            // with the opposite lock.
            purchaseButton.SceneObject.SetActive(!data.unlocked);
            purchaseButton.Interactable = !data.unlocked;
        }
        foreach (var hud in attributeHuds)
        {
            // A bar whose type the step lacks is disposed instead of configured. Otherwise the
            // value is divided by ten as a float, so 25 is passed on as 2.5.
            var attribute = data.attributes.Find(a => a.Type == hud.type);
            if (attribute == null) hud.Dispose();
            else hud.Configure(hud.type.ToString(), attribute.value / 10f);
        }
    }

    public override void SetupEvents(Action<TransformationTemplateData, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        // The lock outranks the caller: passing true on a locked or unbound card still leaves the
        // background disabled.
        if (backgroundButton != null) backgroundButton.Interactable = arg && (data?.unlocked ?? false);
    }

    /// <summary>Buys this card's step.</summary>
    public void OnPurchase()
    {
        // Passes the step's index in its line, not the card's placement in the list.
        if (data != null && !data.unlocked) data.OnPurchaseEvent?.Invoke(data.transformation);
    }
}
