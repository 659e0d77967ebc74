/*
 * Builds and fills one row of the currency list. Builder makes the node tree and hands its parts
 * to the component; Setup then binds the row to an entry of the data, and a tap runs the action
 * stored in that entry. A row can be bound again to another entry, so what it shows and what it
 * runs both come from the latest Setup.
 */
using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.UI.Currency;

/// <summary>A currency picker row: icon (hidden without a sprite), owned amount and price as plain integers.</summary>
public class TemplateCurrencyPicker : PooledScrollRectElement<CurrencyPickerItem>
{
    public Image? icon;
    public Label? amount_text;
    public Label? price_text;
    public Button? button;
    /// <summary>
    /// Kept from Setup so that OnClick, attached once, runs the action of the entry now shown.
    /// </summary>
    private CurrencyPickerItem _item;

    public static readonly Template Builder = new("TemplateCurrencyPicker", () =>
    {
        var rt = UiBuild.Node("CurrencyRow");
        UiBuild.Layout(rt, 40);
        var (button, _, _) = UiBuild.Button(rt, "", 12, UiBuild.RowColor);
        var row = rt.SceneObject.AddComponent<TemplateCurrencyPicker>();
        row.button = button;
        row.icon = UiBuild.Panel(UiBuild.At(UiBuild.Node("Icon", rt), new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(8, 0), new Vector2(0, 0.5f)), Kelvorn.Engine.Graphics.Color.White);
        row.price_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Price", rt), new Vector2(0.5f, 0.5f), new Vector2(70, 30)), "", 14);
        row.amount_text = UiBuild.Text(UiBuild.At(UiBuild.Node("Owned", rt), new Vector2(1, 0.5f), new Vector2(70, 30), new Vector2(-8, 0), new Vector2(1, 0.5f)), "", 12, TextAnchor.MiddleRight);
        return rt.SceneObject;
    });

    /// <summary>
    /// Subscribes only if button is already set when Awake runs.
    /// </summary>
    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    /// <summary>
    /// placement must be a valid index into allData.
    /// </summary>
    public override void Setup(int placement, List<CurrencyPickerItem> allData)
    {
        _item = allData[placement];
        if (amount_text != null) amount_text.Text = _item.Owned.ToString(CultureInfo.InvariantCulture);
        if (price_text != null) price_text.Text = _item.Price.ToString(CultureInfo.InvariantCulture);
        if (icon != null)
        {
            icon.Sprite = _item.Icon;
            // Set both ways, so a row that was bound to an entry without a sprite shows its icon
            // again for one that has it.
            icon.SceneObject.SetActive(_item.Icon != null);
        }
    }

    /// <summary>
    /// Does nothing because the tap action travels inside the item; a callback passed here is
    /// ignored.
    /// </summary>
    public override void SetupEvents(Action<CurrencyPickerItem, int>? onClickEvent) { }

    public override void SetInteractable(bool arg)
    {
        if (button != null) button.Interactable = arg;
    }

    public void OnClick() => _item.OnClick?.Invoke();
}
