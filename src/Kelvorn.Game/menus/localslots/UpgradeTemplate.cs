/*
 * Builds and fills one pooled row that sells an attribute upgrade. Builder makes the node tree and
 * hands its labels, bar and button to the component's fields; Setup then binds the row to an
 * Upgrade from the list, and SetupEvents stores the callback. A click goes through OnClick, which
 * passes the bound Upgrade and its placement to that callback. Price, owned coins and availability
 * arrive ready in the Upgrade, and the purchase itself is left to the callback.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus.Character;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>A row of the upgrade window: the attribute, the bonus text, a bar of the steps bought and the buy button with the next step's price.</summary>
public class UpgradeTemplate : PooledScrollRectElement<Upgrade>
{
    public const float RowHeight = 64;

    public static readonly Template Builder = new("UpgradeTemplate", () =>
    {
        var theme = KelvornTheme.Shared;
        var rt = Node("UpgradeTemplate");
        Layout(rt, RowHeight);
        var background = Panel(rt, Color.White);
        background.Sprite = theme.Row;
        var row = rt.SceneObject.AddComponent<UpgradeTemplate>();
        row.name_text = Text(At(Node("Name", rt), new Vector2(0, 1), new Vector2(110, 24), new Vector2(10, -4), new Vector2(0, 1)), "", 15, TextAnchor.MiddleLeft);
        row.name_text.Bold = true;
        row.description_text = Text(At(Node("Description", rt), new Vector2(0, 0), new Vector2(260, 34), new Vector2(10, 2), new Vector2(0, 0)), "", 11, TextAnchor.MiddleLeft);
        var back = At(Node("Indicator", rt), new Vector2(0, 1), new Vector2(90, 10), new Vector2(124, -12), new Vector2(0, 1));
        KelvornTheme.Skin(Panel(back, Color.White), theme.Field);
        var front = Stretch(Node("Fill", back));
        // Two units less than the stretched size each way, so the field's edge stays visible
        // around the bar.
        front.SizeDelta = new Vector2(-2, -2);
        row.indicator_image = Panel(front, Color.White);
        row.indicator_image.Sprite = theme.PassFill;
        // FillAmount, which Setup sets, cuts the sprite only while the type is Filled; the
        // horizontal method makes the bar grow sideways.
        row.indicator_image.Type = ImageType.Filled;
        row.indicator_image.FillMethod = FillMethod.Horizontal;
        row.feedback_text = Text(At(Node("Count", rt), new Vector2(0, 1), new Vector2(40, 16), new Vector2(220, -9), new Vector2(0, 1)), "", 11, TextAnchor.MiddleLeft);
        var buy = At(Node("Buy", rt), new Vector2(1, 0.5f), new Vector2(96, 44), new Vector2(-8, 0), new Vector2(1, 0.5f));
        var (button, image, label) = UiBuild.Button(buy, "", 13, Color.White);
        KelvornTheme.Skin(image, theme.GoldButton);
        label.Color = ThemeArt.Ink;
        label.Bold = true;
        // The price text names its coin in a sprite tag, and the label draws that tag from this
        // sheet.
        label.SpriteSheet = Character.CharacterWindowTemplate.CoinSheet();
        row.button = button;
        row.purchase_text = label;
        return rt.SceneObject;
    });

    public Label? name_text, description_text, purchase_text, feedback_text;
    public Image? indicator_image;
    public Button? button;
    public Upgrade? data;
    public int placement;
    public Action<Upgrade, int>? onClickEvent;

    /// <summary>
    /// Registered once for the row; OnClick reads data and onClickEvent at the moment of the click,
    /// so binding the row to other data needs no new listener.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public override void Setup(int placement, List<Upgrade> rows)
    {
        this.placement = placement;
        var row = data = rows[placement];
        if (name_text != null) name_text.Text = row.Name;
        if (description_text != null) description_text.Text = row.Description;
        if (indicator_image != null) indicator_image.FillAmount = Fill(row.CurrentUpgrade, row.maxUpgrade);
        if (feedback_text != null) feedback_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", row.CurrentUpgrade, row.maxUpgrade);
        // With three steps bought the price is 10 × 4 = 40, so 39 diamonds disable the button
        // while the price stays visible. A finished attribute cannot be bought however many coins
        // are owned.
        bool canBuy = row.upgradeAvaiable && row.PriceSettings.Owned >= row.PriceSettings.Price;
        // A finished attribute has no next step to price; writing the empty text also clears what
        // a reused row showed before.
        if (purchase_text != null)
            purchase_text.Text = row.upgradeAvaiable ? string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", row.PriceSettings.CoinId, row.PriceSettings.Price) : "";
        if (button != null) button.Interactable = canBuy;
    }

    /// <summary>
    /// The bar: the steps of the current block of ten over the maximum. A row without a known maximum
    /// (zero or less) shows an empty bar instead of dividing by zero; the bar never leaves 0..1.
    /// </summary>
    public static float Fill(int currentUpgrade, int maxUpgrade)
    {
        if (maxUpgrade <= 0) return 0;
        float fill = (currentUpgrade - 10 * (maxUpgrade / 10)) / (float)maxUpgrade;
        return Math.Clamp(fill, 0, 1);
    }

    /// <summary>
    /// Assignment replaces the former callback, so setting up a reused row again does not make one
    /// click report twice.
    /// </summary>
    public override void SetupEvents(Action<Upgrade, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    /// <summary>
    /// Empty, so a call here leaves the button state that Setup derived from price and
    /// availability.
    /// </summary>
    public override void SetInteractable(bool arg) { }

    public void OnClick()
    {
        if (data != null) onClickEvent?.Invoke(data, placement);
    }
}
