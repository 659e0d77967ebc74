/*
 * Builds an upgrade card, fills it from one entry of the list and passes clicks on its button to
 * the owner. Builder creates the nodes and keeps references to them in the component, Awake hooks
 * up the button, and Setup binds an entry and may be repeated when the card is reused. The card
 * does not change the level itself: it hands the entry and its placement to onClickEvent, and
 * shows a new level once Setup runs again.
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

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>A card of the upgrades window: the attribute's name and bonus, its level indicator, and the button that buys the next level.</summary>
public class UpgradeTemplate : PooledScrollRectElement<UpgradeTemplateData>
{
    public const float Width = 180;

    public Label? name_text, description_text, level_text;
    public Image? icon_image, indicator_image;
    public Button? button;
    public UpgradeTemplateData? data;
    public int placement;
    public Action<UpgradeTemplateData, int>? onClickEvent;

    public static readonly Template Builder = new("BaseProjects.UpgradeTemplate", () =>
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var rt = Node("UpgradeCard");
        var layout = rt.SceneObject.AddComponent<LayoutElement>();
        layout.MinWidth = Width;
        layout.MinHeight = 200;
        KelvornTheme.Skin(Panel(rt, Color.White), theme.Row);
        var row = rt.SceneObject.AddComponent<UpgradeTemplate>();
        row.horizontal = true;
        row.name_text = Text(At(Node("Name", rt), new Vector2(0.5f, 1), new Vector2(Width - 16, 26), new Vector2(0, -8), new Vector2(0.5f, 1)), "", 16);
        row.name_text.Bold = true;
        row.name_text.Color = ThemeArt.Gold;
        row.icon_image = Panel(At(Node("Icon", rt), new Vector2(0.5f, 1), new Vector2(40, 40), new Vector2(0, -36), new Vector2(0.5f, 1)), Color.White);
        row.icon_image.RaycastTarget = false;
        row.description_text = Text(At(Node("Description", rt), new Vector2(0.5f, 0.5f), new Vector2(Width - 20, 64), new Vector2(0, -4)), "", 11);
        // The lower part stacks up from the bottom edge: the buy button covers 12 to 48, this
        // indicator 58 to 70 and the level text 72 to 88. Changing one height means moving those
        // above it.
        var indicator = At(Node("Indicator", rt), new Vector2(0.5f, 0), new Vector2(Width - 30, 12), new Vector2(0, 58), new Vector2(0.5f, 0));
        KelvornTheme.Skin(Panel(indicator, Color.White), theme.Field);
        row.indicator_image = Panel(Stretch(Node("Fill", indicator)), Color.White);
        row.indicator_image.Sprite = theme.ExperienceFill;
        // The filled type is what lets FillAmount, set in Setup, show the level as a partial bar.
        row.indicator_image.Type = ImageType.Filled;
        row.indicator_image.RaycastTarget = false;
        row.level_text = Text(At(Node("Level", rt), new Vector2(0.5f, 0), new Vector2(Width - 30, 16), new Vector2(0, 72), new Vector2(0.5f, 0)), "", 11);
        var buy = At(Node("Buy", rt), new Vector2(0.5f, 0), new Vector2(Width - 40, 36), new Vector2(0, 12), new Vector2(0.5f, 0));
        var (button, image, label) = UiBuild.Button(buy, "Upgrade", 14, Color.White);
        KelvornTheme.Skin(image, theme.GoldButton);
        label.Bold = true;
        label.Color = ThemeArt.Ink;
        row.button = button;
        return rt.SceneObject;
    });

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    public override void Setup(int placement, List<UpgradeTemplateData> allData)
    {
        data = allData[placement];
        this.placement = placement;
        if (name_text != null) name_text.Text = data.Name;
        if (description_text != null) description_text.Text = data.Description;
        if (icon_image != null)
        {
            icon_image.Sprite = data.icon;
            // Set both ways, since a reused card may have had its icon hidden by an earlier entry
            // without one.
            icon_image.SceneObject.SetActive(data.icon != null);
        }
        if (indicator_image != null)
        {
            if (data.IndicatorIcon != null) indicator_image.Sprite = data.IndicatorIcon;
            // The cast comes before the division so that the fraction survives: level 3 of 10
            // gives 0.3. The clamp keeps a level above the maximum at a full bar, and a maximum of
            // zero gives an empty bar instead of a division by zero.
            indicator_image.FillAmount = data.maxUpgrade > 0 ? Math.Clamp((float)data.CurrentUpgrade / data.maxUpgrade, 0, 1) : 0;
        }
        if (level_text != null) level_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", data.CurrentUpgrade, data.maxUpgrade);
        // The button works only below the maximum: 9 of 10 enables it, 10 of 10 disables it, and
        // so does 0 of 0.
        SetInteractable(data.CurrentUpgrade < data.maxUpgrade);
    }

    public override void SetupEvents(Action<UpgradeTemplateData, int>? onClickEvent) => this.onClickEvent = onClickEvent;

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public void OnClick()
    {
        // Uses the entry bound at the time of the click; an unbound card does nothing.
        if (data != null) onClickEvent?.Invoke(data, placement);
    }
}
