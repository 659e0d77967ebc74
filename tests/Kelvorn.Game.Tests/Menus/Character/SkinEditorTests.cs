using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Menus.Character;

namespace Kelvorn.Game.Tests.Menus.Character;

/// <summary>The skin outfit editor opened from the skins tab on the real backend: buying a piece, saving the change, and coming back.</summary>
public sealed class SkinEditorTests : IDisposable
{
    private readonly CharacterWindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Gold => _f.Inventory.GetUserCoin(CurrencyType.Gold);

    /// <summary>Buys the customizable second skin of character 1 and opens the editor on it.</summary>
    private CharacterCustomizationMenuController OpenEditor(CharacterMenuController window)
    {
        window.storeTabManager!.OnClickTab(CharacterMenuController.SkinsTab, true);
        var skins = window.characterSkinHandler!;
        var second = skins.RowAt(1)!;
        _f.Request(() => window.PurchaseSkin(1, 12, 1));
        second = skins.RowAt(1)!;
        skins.OnSelect(1, second.data.Outfit, true);
        Assert.True(second.EditShown);
        second.OnClickEditSkin();
        var editor = CharacterCustomizationMenu.Instance!;
        Assert.True(_f.Lobby.StepUntil(() => editor.controller.Tween is { Openned: true }), "the editor did not open");
        _f.Lobby.StepSeconds(1.2f);
        return editor.Window!;
    }

    [Fact]
    public void APieceIsBoughtAndTheSavedChangeComesBackInTheRecordAndThePreview()
    {
        var window = _f.Open();
        var editor = OpenEditor(window);
        Assert.False(_f.Host.MovementTween!.Openned, "the character window should have left");
        var core = editor.characterCustomizationManager!;
        Assert.Equal(new[] { ItemType.Hair, ItemType.Cloth }, core.TabController.EnabledTabs.Select(t => t.Data!.Type).Distinct());
        Assert.True(editor.saveButton!.Interactable);
        Assert.True(editor.IsOutfitUnlocked(1011), "a base piece is owned");
        Assert.False(editor.IsOutfitUnlocked(1012));
        Assert.Equal("<sprite=1> 300", editor.GetPurchaseText(1012));

        int gold = Gold;
        _f.Request(() => editor.RequestPurchaseCustomizationItem(1012));
        Assert.Equal(gold - 300, Gold);
        Assert.True(editor.IsOutfitUnlocked(1012));

        // The base hair swapped for the bought one, saved as a change of one piece.
        var hair = core.TempInventory.First(p => p.Type == ItemType.Hair);
        var edited = core.TempInventory.Select(p => p == hair ? new InventoryElement(1012, 0, ItemType.Hair, new List<int> { 2, 19 }, hair.key, ItemOrigin.root, 0) : p).ToList();
        int saves = 0;
        _f.Host.controller.Controller!.OnChangeCharacterSkin += _ => saves++;
        _f.Request(() => editor.SaveOutfit(edited, new List<string> { "gl001" }));
        var saved = _f.Inventory.GetCharacter(1)!.GetSkin(12)!.customizationInventories!.equippedItems!;
        Assert.Equal(1, saved.bodyId);
        Assert.Equal(new[] { (1012, hair.key) }, saved.data!.additionalElements!.Select(p => (p.ItemId, p.key)));
        Assert.Equal(new[] { "gl001" }, saved.data.removedElements);
        Assert.Equal(1, saves);
        Assert.False(editor.saveButton.Interactable);

        // The window's preview of that skin wears the change: the bought hair in, the gloves out.
        var character = window.Character!;
        var line = character.GetFirstTransformationLine()!;
        var shown = CharacterMenuController.PreviewOutfit(character, line, line.transformations[0], 0, 12, _f.Inventory.GetCharacter(1));
        Assert.Contains(shown, p => p.ItemId == 1012 && p.key == hair.key);
        Assert.DoesNotContain(shown, p => p.key == "gl001" || p.ItemId == 1011);

        // Closing: the cloud flies off, the editor slides away and the character window comes back.
        editor.Close();
        Assert.True(_f.Lobby.StepUntil(() => _f.Host.MovementTween!.Openned), "the character window did not come back");
        Assert.False(CharacterCustomizationMenu.Instance!.controller.Tween!.Openned);
    }

    [Fact]
    public void APieceRefusedForItsCurrencySaysSoAndChangesNothing()
    {
        var window = _f.Open();
        var editor = OpenEditor(window);
        // A stale catalogue: the client thinks the piece sells for diamonds.
        DBItemController.Instance!.GetOutfitItem(1012)!.prices[0].coin_id = 2;
        int diamonds = _f.Inventory.GetUserCoin(CurrencyType.Diamond);
        _f.Request(() => editor.RequestPurchaseCustomizationItem(1012));
        Assert.Equal(diamonds, _f.Inventory.GetUserCoin(CurrencyType.Diamond));
        Assert.False(editor.IsOutfitUnlocked(1012));
        Assert.Equal("Error", _f.Lobby.Notices.Title);
        Assert.Equal(Kelvorn.Game.Core.ShownTexts.Translate(CharacterNotices.OutfitPurchase[1]), _f.Lobby.Notices.Message);
        Assert.True(Kelvorn.Game.Core.Screens.CanvasManager.Instance!.GetCanvas(CharacterCustomizationMenuController.CanvasCode)!.group!.BlocksRaycasts);
    }
}
