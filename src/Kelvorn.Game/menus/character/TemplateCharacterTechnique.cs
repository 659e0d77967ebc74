/*
 * Ties a technique to a list row and keeps the row's highlight state. Configure stores the
 * technique and callback and fills the texts; a tap passes both placement and technique back
 * through onClickEvent. The Highlight setter keeps the flag, background and action button in step,
 * and Dispose relies on it for clearing.
 */
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Menus.Character;

/// <summary>A technique row; unlike the other rows it remembers whether it is highlighted.</summary>
public class TemplateCharacterTechnique : CharacterRow
{
    public DBTechnique? _tempDBTechnique;
    public int placement;
    public Action<int, DBTechnique>? onClickEvent;
    private bool _highlight;

    public void Configure(int placement, string name, string description, DBTechnique technique, Action<int, DBTechnique>? onClick)
    {
        this.placement = placement;
        _tempDBTechnique = technique;
        onClickEvent = onClick;
        Set(tittleText, name);
        Set(descriptionText, description);
        Activate();
    }

    public bool Highlight
    {
        get => _highlight;
        set
        {
            _highlight = value;
            SetBackground(value);
            if (!value)
            {
                Set(priceText, "");
                ShowAction(false);
            }
        }
    }

    public void SetPurchaseMode(string text) => ShowAction(true, text);

    /// <summary>
    /// Clears the price and the action button but leaves the highlight flag and background as they
    /// are.
    /// </summary>
    public void DisposeActionButton()
    {
        Set(priceText, "");
        ShowAction(false);
    }

    protected override void OnClick()
    {
        if (_tempDBTechnique != null) onClickEvent?.Invoke(placement, _tempDBTechnique);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Goes through the setter, not the field, so the background, price and action button are
        // cleared along with the flag.
        Highlight = false;
    }
}
