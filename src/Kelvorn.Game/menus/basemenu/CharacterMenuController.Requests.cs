/*
 * Sends the backend requests behind the character button and the skin button.
 * INPUT_PurchaseCharacter and RequestPurchaseSkin go through PriceThenBuy, which supplies the
 * price whose coin_id is paid with; the two equip methods go through Send. Each method copies the
 * shown character or its ids into locals before sending, so the request stays about what was on
 * screen at the tap, even if the picker moves while waiting. Success callbacks end in
 * BaseMenuRequests.Done with the redraw as its action.
 */
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Menus.BaseMenu;

// Buying and equipping the shown character and its outfits, each step with the wait dialog.
public partial class CharacterMenuController
{
    private static DBCharacterController? Characters => DBCharacterController.Instance;

    private static DBSkinController? Skins => DBSkinController.Instance;

    /// <summary>
    /// The backend id of the outfit on screen. An index past the end is clamped, so 3 with two
    /// outfits reads position 1. The Count check has to come first, because Math.Clamp throws when
    /// its upper bound is -1; without a character or outfits the id is 0.
    /// </summary>
    private int ShownSkinId => tempCharacter is { characterOutfits.Count: > 0 } c
        ? c.characterOutfits[Math.Clamp(skinIndex, 0, c.characterOutfits.Count - 1)].networkId
        : 0;

    public void INPUT_PurchaseCharacter()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null) return;
        int id = character.characterId;
        BaseMenuRequests.PriceThenBuy(
            (ok, fail) => Characters?.GetCharacterPrices(id, ok, fail),
            price => Characters?.PurchaseCharacter(id, price.coin_id, () =>
            {
                MenuEvents.Instance?.UpdateCurrency();
                BaseMenuRequests.Done(() =>
                {
                    // The list and characterIndex are read when the answer arrives, hence the
                    // bounds check. Going through ConfigureCharacter looks up the record again, so
                    // an owned character gets its equip button and skin button.
                    var list = StaticComponents.Instance?.Lua.characters;
                    if (list != null && characterIndex < list.Count) ConfigureCharacter(list[characterIndex]);
                });
            }, BaseMenuRequests.FailWith(CharacterNotices.CharacterPurchase)));
    }

    public void INPUT_EquipCharacter()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null) return;
        BaseMenuRequests.Send(() => Characters?.EquipCharacter(character.characterId, () => BaseMenuRequests.Done(() =>
        {
            // Repeats the equipped check, which hides the character button once
            // EquippedCharacterId matches; the lobby call then makes this character the one the
            // game plays with.
            ConfigureCharacter(character);
            LobbyMenuController.Instance?.OnSelectCharacter(character);
        }), BaseMenuRequests.FailWith(CharacterNotices.Request)));
    }

    public void RequestPurchaseSkin()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null) return;
        int id = character.characterId, skin = ShownSkinId;
        BaseMenuRequests.PriceThenBuy(
            (ok, fail) => Skins?.GetSkinPrices(id, skin, ok, fail),
            price => Skins?.PurchaseSkin(id, skin, price.coin_id, () =>
            {
                MenuEvents.Instance?.UpdateCurrency();
                // RedrawSkin rather than ConfigureCharacter, which would set skinIndex back to the
                // worn outfit and take the one just bought off the screen.
                BaseMenuRequests.Done(RedrawSkin);
            }, BaseMenuRequests.FailWith(CharacterNotices.Request)));
    }

    public void RequestEquipSkin()
    {
        SoundManager.Instance?.PlayButtonSound();
        var character = tempCharacter;
        if (character == null) return;
        int id = character.characterId, skin = ShownSkinId;
        BaseMenuRequests.Send(() => Skins?.EquipSkin(id, skin, () => BaseMenuRequests.Done(RedrawSkin), BaseMenuRequests.FailWith(CharacterNotices.Request)));
    }
}
