/*
 * Shows one prize at a time: Configure switches the card on and fills it, UpdateTotalAmount then
 * rewrites the total while it counts up, and Dispose hides the card for the next prize.
 */
using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The prize card of the reveal: art, name, the amount gained and the total counting up.</summary>
public class ChestReward_UI : Behaviour
{
    public Image? background;
    public Image? icon;
    public Label? amount_text;
    public Label? totalAmount_text;
    public Label? name_text;

    public RectTransform Rect => (RectTransform)SceneObject.Transform;

    public string TotalText => totalAmount_text?.Text ?? "";

    public string AmountText => amount_text?.Text ?? "";

    public void Configure(ChestResult element)
    {
        SceneObject.SetActive(true);
        if (background != null) background.Sprite = element.Background;
        if (icon != null) icon.Sprite = element.Icon;
        if (name_text != null) name_text.Text = element.Name;
        // A gain of zero leaves the label empty instead of "+0"; pets are converted with zero in
        // both numbers, so their card shows just art and name.
        if (amount_text != null) amount_text.Text = element.AmountGain == 0 ? "" : "+" + element.AmountGain.ToString(CultureInfo.InvariantCulture);
        if (totalAmount_text != null) totalAmount_text.Text = element.Amount == 0 ? "" : element.Amount.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTotalAmount(int amount)
    {
        // Zero is written as "0" here, unlike in Configure, where it blanks the label.
        if (totalAmount_text != null) totalAmount_text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose() => SceneObject.SetActive(false);
}
