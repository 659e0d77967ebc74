/*
 * Writes an amount into its label with culture-independent formatting; CurrencyHUD calls Configure
 * on slots whose type equals an entry's id.
 */
using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn;

/// <summary>One currency of the standalone test HUD.</summary>
public class CurrencyHUDSlot : Behaviour
{
    public CurrencyType type;
    public Label? amount_text;

    public void Configure(int amount)
    {
        if (amount_text != null) amount_text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
