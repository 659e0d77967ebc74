using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>
/// The buttons of the simple set's character screen: the character button (buy or equip), the skin
/// button (buy or equip the shown outfit) and the buttons that need an owned character.
/// </summary>
public class CharacterMenuControllerUI : Behaviour
{
    /// <summary>A look of a button: the picture it shows.</summary>
    [Serializable]
    public class CustomRect
    {
        public Sprite? icon;
    }

    public CustomRect purchaseRect = new();
    public CustomRect selectRect = new();
    public readonly List<Button> unlockButtons = new();
    public Button? characterButton;
    public Button? purchaseSkinButton;
    public Action? OnSkinSubButtonClickEvent;
    public Action? CharacterButtonClickEvent;

    public void RegisterSkinSubButtonClickEvent(Action? action) => OnSkinSubButtonClickEvent = action;

    public void RegisterCharacterButtonClickEvent(Action? action) => CharacterButtonClickEvent = action;

    public void INPUT_OnSkinSubButtonClick() => OnSkinSubButtonClickEvent?.Invoke();

    public void INPUT_CharacterButtonClickEvent() => CharacterButtonClickEvent?.Invoke();

    public void EnableCharacterButton(bool arg)
    {
        if (characterButton == null || characterButton.SceneObject.ActiveSelf == arg) return;
        characterButton.SceneObject.SetActive(arg);
    }

    public void EnablePurchaseSkinButton(bool arg) => purchaseSkinButton?.SceneObject.SetActive(arg);

    public void EnableUnlockButtons(bool arg)
    {
        foreach (var button in unlockButtons) button.Interactable = arg;
    }

    public void ConfigureSkinButton(bool purchase) => SetLook(purchaseSkinButton, purchase);

    public void ConfigureCharacterButton(bool purchase) => SetLook(characterButton, purchase);

    private void SetLook(Button? button, bool purchase)
    {
        var image = button?.SceneObject.GetComponent<Image>();
        if (image != null) image.Sprite = purchase ? purchaseRect.icon : selectRect.icon;
    }

    /// <summary>Whether the button shows the purchase look.</summary>
    public bool ShowsPurchase(Button? button) => button?.SceneObject.GetComponent<Image>()?.Sprite == purchaseRect.icon;
}
