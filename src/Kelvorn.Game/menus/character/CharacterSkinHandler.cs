/*
 * Lists the shown character's outfits as pooled rows and turns taps on them into callbacks to the
 * window. Configure rebuilds the rows, selects the equipped skin and places the native ad; later
 * taps arrive in OnSelect. The path taken there depends on _tempPlacement, the list index of the
 * selected row: a different index selects and previews, the same index asks for the action.
 * Nothing is bought or equipped here, since onAction and onEdit only pass the wish on.
 */
using System.Globalization;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core.Ads;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// The skins tab: a first tap selects and previews a skin and says what a second tap does (equip, buy,
/// or nothing while the level is too low); a second tap on the same row does it.
/// </summary>
public class CharacterSkinHandler : CharacterTab<TemplateCharacterOutfit>
{
    public const float NativeAdHeight = 82f;
    public const string PriceFormat = "<sprite={0}> {1}";

    public Action<CharacterOutfitProperty, DBSkin?, bool>? onSelect;
    public Action<CharacterOutfitProperty, bool>? onAction;
    public Action<CharacterOutfitProperty>? onEdit;
    /// <summary>
    /// List index of the selected row, or -1 for none. It is set only when both a character record
    /// and a row exist, so without a record each tap is just a preview.
    /// </summary>
    public int _tempPlacement = -1;
    /// <summary>
    /// When false, OnSelect returns at once, which also stops the equipped skin from being
    /// highlighted.
    /// </summary>
    public bool AllowPreviewOutfits = true;

    public void Initialize(ICharacterController controller, Action<CharacterOutfitProperty, DBSkin?, bool> onSelect, Action<CharacterOutfitProperty, bool> onAction, Action<CharacterOutfitProperty> onEdit)
    {
        this.controller = controller;
        this.onSelect = onSelect;
        this.onAction = onAction;
        this.onEdit = onEdit;
    }

    public override void Configure(bool refreshContentSize)
    {
        Clear();
        var character = controller?.Character;
        if (character == null) return;
        for (int i = 0; i < character.characterOutfits.Count; i++)
        {
            var row = Pool();
            row.Configure(i, (character.characterId, character.characterOutfits[i]), (p, o) => OnSelect(p, o, true), (_, o) => onEdit?.Invoke(o));
        }
        // The rows must exist by now, because the selection looks its row up by index. The ad
        // comes before the sizing, which adds its height only when a panel is active.
        HighlightEquippedSkin();
        InsertNativeAds();
        if (refreshContentSize)
            ConfigureContentSize(NativeAdController.Instance?.ActivePanel != null ? NativeAdHeight : 0);
    }

    /// <summary>Selects the equipped skin's row without sound, so that a tap on it is a second tap.</summary>
    public void HighlightEquippedSkin()
    {
        var record = controller?.DBCharacter;
        var character = controller?.Character;
        if (record == null || character == null) return;
        // Gives -1 when the equipped skin is not among the character's outfits; then no row is
        // selected.
        int i = character.characterOutfits.FindIndex(o => o.networkId == record.skin_id);
        if (i >= 0) OnSelect(i, character.characterOutfits[i], false);
    }

    private void InsertNativeAds()
    {
        var ads = NativeAdController.Instance;
        if (ads == null) return;
        // With a new ad ready, the old panel is released before another is created. Otherwise the
        // panel already on show is put back into the rebuilt list.
        if (ads.IsNativeAdsReadyToBeDisplayed)
        {
            if (ads.ActivePanel != null) ads.Dispose();
            if (AdmobHandler.Instance?.IsNativeAdsAvaiable ?? false)
            {
                var panel = ads.CreateNativeAd(2);
                if (panel != null) InjectTransform(panel.Transform, false);
            }
        }
        else if (ads.ActivePanel != null) InjectTransform(ads.ActivePanel.Transform, true);
    }

    public void OnSelect(int placement, CharacterOutfitProperty outfit, bool byInput)
    {
        if (!AllowPreviewOutfits) return;
        var record = controller?.DBCharacter;
        var character = controller?.Character;
        if (character == null) return;
        var skin = record?.GetSkin(outfit.networkId);
        bool owned = skin != null;
        bool equipped = record != null && record.skin_id == outfit.networkId;
        int required = outfit.requiredLevel;
        bool hasStatistics = record?.statistics != null;
        int level = record?.statistics?.level ?? 0;

        if (record != null && placement == _tempPlacement)
        {
            // Second tap. With statistics it is ignored for an equipped skin, or for an unowned
            // one above the player's level: level 3 against a required 5 stops here, but an owned
            // skin passes whatever its level. Without statistics the level is unknown, so only
            // skins with no required level go through.
            if (hasStatistics ? (!owned && level < required) || equipped : required > 0) return;
            onAction?.Invoke(outfit, owned);
            return;
        }

        DisableHighlighted();
        var row = RowAt(placement);
        if (row != null) row.Highlight = true;
        if (record != null && row != null)
        {
            if (outfit.customizable && owned) row.EnableCustomization();
            _tempPlacement = placement;
            if (hasStatistics)
            {
                // Same order of cases as the second tap check above, so the caption matches what
                // that tap does: level first, then ownership, then price.
                if (!owned && level < required) row.ConfigureRequiredLevel(required);
                else if (owned) row.ConfigureActionButton(owned, equipped);
                else
                {
                    var price = Patcher?.GetCharacterSkinPrice(character.characterId, outfit.networkId);
                    if (price != null) row.SetPurchaseMode(PriceText(price));
                    else row.DisposeActionButton();
                }
            }
            else if (required > 0) row.ConfigureRequiredLevel(required);
            else row.ConfigureActionButton(owned, equipped);
        }
        onSelect?.Invoke(outfit, skin, byInput);
    }

    /// <summary>
    /// Coin 2 and price 500 give "&lt;sprite=2&gt; 500"; the invariant culture keeps the number's
    /// form the same on every device.
    /// </summary>
    public static string PriceText(DBPrice price) => string.Format(CultureInfo.InvariantCulture, PriceFormat, price.coin_id, price.price);

    private static DBPatcher? Patcher => KelvornController.Instance?.Patcher;

    /// <summary>
    /// Searches only the rows in use, so a pooled row still holding an old placement is not
    /// returned.
    /// </summary>
    public TemplateCharacterOutfit? RowAt(int placement)
    {
        foreach (var row in Rows) if (row.placement == placement) return row;
        return null;
    }

    public void DisableHighlighted()
    {
        // Goes through all components, not just the rows in use, so that a row taken from the pool
        // again does not come back highlighted.
        foreach (var (row, _) in Components) row.Highlight = false;
    }

    public override void Clear()
    {
        Dispose();
        DisableHighlighted();
        _tempPlacement = -1;
    }
}
