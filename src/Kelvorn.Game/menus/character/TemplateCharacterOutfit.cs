/*
 * Ties a skin and its two callbacks to a list row and switches the row's action and edit buttons.
 * Configure fills the texts and activates the row; the caller then chooses the action button's
 * state with ConfigureActionButton, SetPurchaseMode or ConfigureRequiredLevel, which all end in
 * ShowAction. Clearing Highlight or disposing the row hides both buttons again through
 * DisposeActionButton.
 */
using System.Globalization;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Menus.Character;

/// <summary>A skin row of the skins tab: it tells nothing about ownership until it is selected.</summary>
public class TemplateCharacterOutfit : CharacterRow
{
    public Kelvorn.Engine.Scene.SceneObject? editButton;
    public (int CharacterId, CharacterOutfitProperty Outfit) data;
    public int placement;
    public Action<int, CharacterOutfitProperty>? onClickEvent;
    public Action<int, CharacterOutfitProperty>? OnSelectEditSkin;

    /// <summary>
    /// Remembers that the edit button has its listener. Configure may run many times on one row,
    /// and without this flag three runs would make a single tap open the callback three times.
    /// </summary>
    private bool _editWired;
    public Kelvorn.Engine.UI.Button? editButtonComponent;

    public void Configure(int placement, (int, CharacterOutfitProperty) data, Action<int, CharacterOutfitProperty>? onClickEvent, Action<int, CharacterOutfitProperty>? onSelectEditSkin)
    {
        this.placement = placement;
        this.data = data;
        this.onClickEvent = onClickEvent;
        OnSelectEditSkin = onSelectEditSkin;
        // The placement counts from zero and the caption from one, so placement 0 reads "Skin 1".
        Set(tittleText, "Skin " + (placement + 1).ToString(CultureInfo.InvariantCulture));
        Set(descriptionText, TranslateHandler.GetMessage(data.Item2.descriptionHash, ""));
        // The flag is set only once a button exists, so a row configured before it has one is
        // wired by a later Configure.
        if (!_editWired && editButtonComponent != null)
        {
            _editWired = true;
            editButtonComponent.OnClick.AddListener(OnClickEditSkin);
        }
        Activate();
    }

    /// <summary>Every live row reads as highlighted; clearing a row also hides its buttons.</summary>
    public bool Highlight
    {
        get => true;
        set
        {
            SetBackground(value);
            if (!value) DisposeActionButton();
        }
    }

    public void DisposeActionButton()
    {
        Set(priceText, "");
        ShowAction(false);
        if (editButton != null && editButton.ActiveSelf) editButton.SetActive(false);
    }

    /// <summary>
    /// Three cases: not unlocked shows "Buy", whatever alreadyEquipped says; unlocked but not
    /// equipped shows "Equip"; unlocked and equipped hides the button with an empty caption.
    /// </summary>
    public void ConfigureActionButton(bool unlocked, bool alreadyEquipped)
        => ShowAction(!(unlocked && alreadyEquipped), !unlocked ? "Buy" : alreadyEquipped ? "" : "Equip");

    public void SetPurchaseMode(string text) => ShowAction(true, text);

    public void EnableCustomization()
    {
        if (editButton != null && !editButton.ActiveSelf) editButton.SetActive(true);
    }

    public bool EditShown => editButton?.ActiveSelf ?? false;

    public void ConfigureRequiredLevel(int requiredLevel) => ShowAction(true, string.Format(CultureInfo.InvariantCulture, RequiredLevelFormat, requiredLevel));

    protected override void OnClick() => onClickEvent?.Invoke(placement, data.Outfit);

    public void OnClickEditSkin() => OnSelectEditSkin?.Invoke(placement, data.Outfit);

    public override void Dispose()
    {
        base.Dispose();
        DisposeActionButton();
    }
}
