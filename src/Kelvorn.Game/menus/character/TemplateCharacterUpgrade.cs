/*
 * Shows an upgrade's progress and decides whether its next step can be bought. Configure copies
 * the Upgrade into the labels and bar, then works out the purchase caption and the button's state
 * from the level check and the price. A tap reports only the placement through OnClickEvent, so
 * the listener has to find the upgrade by that index.
 */
using System.Globalization;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.Character;

/// <summary>An upgrade row: name, bonus text, a bar of the current block of ten steps, and the buy button.</summary>
public class TemplateCharacterUpgrade : BasePoolingObject
{
    public Label? name_text;
    public Label? description_text;
    public Label? purchase_text;
    public Label? feedback_text;
    public Image? indicator_image;
    public Button? button;
    public Upgrade? data;
    public int placement;
    public Action<int>? OnClickEvent;
    private bool _wired;

    public void Configure(int placement, Upgrade upgrade)
    {
        this.placement = placement;
        data = upgrade;
        if (name_text != null) name_text.Text = upgrade.Name;
        if (description_text != null) description_text.Text = upgrade.Description;
        // The bar shows progress within the current ten: step 27 gives 27 - 20 = 7, so 0.7, and
        // step 30 starts again at 0.
        if (indicator_image != null) indicator_image.FillAmount = Fill(upgrade.CurrentUpgrade);
        if (feedback_text != null) feedback_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", upgrade.CurrentUpgrade, upgrade.maxUpgrade);
        // These defaults stand when no upgrade is available: no caption and a disabled button.
        string purchase = "";
        bool interactable = false;
        if (upgrade.upgradeAvaiable)
        {
            var (reached, required) = GetLevelRequeriments(upgrade);
            // The level line goes above the price, so the player sees both while the level is too
            // low.
            if (!reached) purchase = string.Format(CultureInfo.InvariantCulture, "<color=yellow><size=10>Level {0}</size></color>\n", required);
            purchase += string.Format(CultureInfo.InvariantCulture, "<sprite={0}> {1}", upgrade.PriceSettings.CoinId, upgrade.PriceSettings.Price);
            // Owning exactly the price is enough, but the level must be reached too.
            interactable = reached && upgrade.PriceSettings.Price <= upgrade.PriceSettings.Owned;
        }
        if (purchase_text != null) purchase_text.Text = purchase;
        if (button != null)
        {
            button.Interactable = interactable;
            if (!_wired)
            {
                _wired = true;
                // Reads the field through this.placement; capturing the parameter would keep
                // reporting the index of the first Configure after the row is reused.
                button.OnClick.AddListener(() => OnClickEvent?.Invoke(this.placement));
            }
        }
        Active = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    /// <summary>Steps 0 to 9 of the current block of ten.</summary>
    public static float Fill(int currentUpgrade) => (currentUpgrade - 10 * (currentUpgrade / 10)) / 10f;

    /// <summary>
    /// A level equal to the requirement counts as reached, and the required level is then returned
    /// as 0. Level 5 against 8 gives (false, 8); level 8 gives (true, 0).
    /// </summary>
    public static (bool Reached, int Required) GetLevelRequeriments(Upgrade upgrade)
    {
        bool reached = upgrade.CharacterLevel >= upgrade.RequiredCharacterLevel;
        return (reached, reached ? 0 : upgrade.RequiredCharacterLevel);
    }

    public string PurchaseText => purchase_text?.Text ?? "";

    public bool CanBuy => button?.Interactable ?? false;
}
