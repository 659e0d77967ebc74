/*
 * Lists the chests on sale as pooled rows and drives the preview beside them. Initialize stores
 * the buy callback and Configure the offers; CreateWindow builds the rows from those offers, so it
 * comes after Configure. A row's placement is its index in chests; rows report it to OnClick,
 * which compares it with _tempPlacement, the row picked last, to tell a preview from a purchase.
 */
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Pooling;
using Kelvorn.Game.Economy;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The chest store's list: a first tap previews a chest with its drop chances, a second tap on the same row buys.</summary>
public class StoreChestHandler : BasePoolingController<TemplateStoreChest>, IWindow
{
    public int windowId;
    public Image? iconImage;
    public Label? chestNameText;
    public AttributeHUDController? attributeHUDController;

    public readonly List<(ChestProperty Chest, List<DBPrice> Prices)> chests = new();
    public Action<ChestProperty, List<DBPrice>>? onSelectChest;
    public int _tempPlacement = -1;

    public int WindowId => windowId;

    public void Initialize(Action<ChestProperty, List<DBPrice>>? onSelectChest) => this.onSelectChest = onSelectChest;

    /// <summary>
    /// Offers whose chest the lua settings do not know are left out, and without lua the list stays
    /// empty. Placements count only the kept ones: if the second of three offers is unknown, the
    /// third gets placement 1.
    /// </summary>
    public void Configure(List<DBChestShop> list)
    {
        chests.Clear();
        var lua = StaticComponents.Instance?.lua;
        foreach (var offer in list)
            if (lua?.GetChest(offer.id) is { } chest) chests.Add((chest, offer.prices));
    }

    public void CreateWindow()
    {
        Dispose();
        _tempPlacement = -1;
        // The first chest is previewed but not picked: _tempPlacement stays -1, so buying it still
        // takes two taps.
        if (chests.Count > 0) SetChestPreview(chests[0].Chest);
        for (int i = 0; i < chests.Count; i++) Pool().Configure(i, chests[i].Chest, OnClick, PriceText(chests[i].Prices));
    }

    /// <summary>Every price of a chest, each with its currency's icon: "&lt;sprite=2&gt; 120  &lt;sprite=1&gt; 900".</summary>
    public static string PriceText(IEnumerable<DBPrice> prices)
        => string.Join("  ", prices.Select(p => string.Format(System.Globalization.CultureInfo.InvariantCulture, "<sprite={0}> {1}", p.coin_id, p.price)));

    public void SetChestPreview(ChestProperty chest)
    {
        if (iconImage != null) iconImage.Sprite = chest.Icon;
        if (chestNameText != null) chestNameText.Text = chest.NameHash;
        // The chart's bars are fills from 0 to 1: the chances are percentages.
        attributeHUDController?.Configure(chest.GetStatistics().Select(s => (s.Name, s.Amount / 100f)).ToList());
    }

    public void OnClick(int placement)
    {
        if (placement < 0 || placement >= chests.Count) return;
        // Tapping row 2 and then row 2 again buys; row 2 and then row 0 only moves the preview.
        // The pick is kept after buying, so a further tap reports the chest again.
        if (placement == _tempPlacement)
        {
            onSelectChest?.Invoke(chests[placement].Chest, chests[placement].Prices);
            return;
        }
        SetChestPreview(chests[placement].Chest);
        DisableHighlighted();
        foreach (var (row, _) in Components)
        {
            if (!row.Active || row.Placement != placement) continue;
            row.Highlight(true);
            row.ConfigureActionButton(true);
        }
        _tempPlacement = placement;
    }

    public void DisableHighlighted()
    {
        foreach (var (row, _) in Components)
        {
            row.Highlight(false);
            row.ConfigureActionButton(false);
        }
    }

    public void EnableWindow(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data) { }
}
