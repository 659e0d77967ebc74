/*
 * Ties one transformation step to a list row and sets what its action button says. Configure takes
 * no callback, so OnClickHandler has to be assigned separately; a tap passes it the placement and
 * transformation id. The button's state is chosen afterwards by the purchase, level, locked or
 * disabled method.
 */
using System.Globalization;

namespace Kelvorn.Game.Menus.Character;

/// <summary>A transformation row: one step of a line.</summary>
public class TemplateCharacterTransformation : CharacterRow
{
    public int placement;
    public int transformationId;
    public Action<int, int>? OnClickHandler;

    public void Configure(int placement, string description, int transformationId)
    {
        this.placement = placement;
        this.transformationId = transformationId;
        // Placement 0 is the base step, so the numbers start at the second row: placement 1 reads
        // "Transformation 1".
        Set(tittleText, placement == 0 ? "Base Transformation" : "Transformation " + placement.ToString(CultureInfo.InvariantCulture));
        Set(descriptionText, description);
        Activate();
    }

    public bool Highlight
    {
        get => true;
        set
        {
            SetBackground(value);
            // Only clearing touches the action button; setting true changes the background alone.
            if (!value) ShowAction(false);
        }
    }

    public void SetPurchaseMode(string text) => ShowAction(true, text);

    public void LevelNotReached(int requiredLevel) => ShowAction(true, string.Format(CultureInfo.InvariantCulture, RequiredLevelFormat, requiredLevel));

    public void ConfigureToLocked() => ShowAction(false, "locked");

    public void Disable() => ShowAction(false, "");

    protected override void OnClick() => OnClickHandler?.Invoke(placement, transformationId);
}
