/*
 * Opens SelectElementMenu for two uses, the currency inventory and the character picker, and
 * checks the cells it fills and how it closes. Cells come from a pool that can hold unused ones,
 * so the tests count or read those marked Initialized. Each opening or closing is followed by 0.8
 * seconds of stepped time before the menu or the lobby is examined.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Core;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.UI.Select;
using Kelvorn.Protocol.Records;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Tests.Menus.Economy;

/// <summary>The currency inventory from the lobby and the character picker's choice of characters.</summary>
public sealed class PickerTests
{
    [Fact]
    public void TheInventoryShowsEachOwnedCurrencyWithItsAmountAndItsBackGivesTheLobbyBack()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        lobby.InputOpenInventory();
        f.StepSeconds(0.8f);
        var menu = SelectElementMenu.Instance!;
        Assert.True(menu.Openned);
        // The InventorySlot sits on the last child of its grid cell, so it is reached through the
        // child count and not from the cell itself.
        var cells = menu.Grid!.poolComponents.Where(c => c.Initialized).Select(c => c.Transform.GetChild(c.Transform.ChildCount - 1).SceneObject.GetComponent<InventorySlot>()).ToList();
        Assert.Equal(new[] { "1200", "35" }, cells.Select(c => c!.amount_text!.Text));
        Assert.False(f.LobbyTakesInput);

        menu.Grid.backButton!.OnClick.Invoke();
        f.StepSeconds(0.8f);
        Assert.False(menu.Openned);
        Assert.True(f.LobbyTakesInput);
        Assert.Equal(1f, f.LobbyAlpha, 3);
    }

    [Fact]
    public void ThePickerListsOnlyOwnedCharactersAllowedInTheModeOnceEachInSettingsOrder()
    {
        using var f = new LobbyFixture(x =>
        {
            x.Lua.characters.Add(new FighterCharacter { characterId = 3, characterName = "Sela", gameModePermissions = new() { GameMode.Beginners } });
            x.Lua.characters.Add(new FighterCharacter { characterId = 1, characterName = "Ryn", gameModePermissions = new() { GameMode.Beginners, GameMode.Unlimited } });
            x.Lua.characters.Add(new FighterCharacter { characterId = 2, characterName = "Tovak", gameModePermissions = new() { GameMode.Advanced } });
            x.Lua.characters.Add(new FighterCharacter { characterId = 4, characterName = "Dorun", gameModePermissions = new() { GameMode.Beginners } });
        });
        // Characters 1, 2 and 3 are owned and 4 is not, so Dorun stays out although his mode is
        // allowed.
        KelvornController.Instance!.Inventory.UpdateInventory(new List<DBCharacterData> { new() { character_id = 1 }, new() { character_id = 2 }, new() { character_id = 3 } });
        // Sela comes before Ryn because the settings list her first, although her id is 3 and his
        // is 1. Tovak is owned but lacks the mode.
        Assert.Equal(new[] { "Sela", "Ryn" }, CharacterPicker.FilterCharacters(GameMode.Beginners).Select(c => c.CharacterName));
        // A character needs just one of the modes asked for: Tovak now enters through Advanced,
        // while Sela and Ryn still match through Beginners.
        Assert.Equal(new[] { "Sela", "Ryn", "Tovak" }, CharacterPicker.FilterCharacters(GameMode.Beginners, GameMode.Advanced).Select(c => c.CharacterName));

        // A beginners' room asks the scene's picker; a pick closes it and answers.
        f.OpenLobby();
        int picked = 0, closed = 0;
        Kelvorn.Game.Net.RoomManager.PickCharacter!(() => picked++, () => closed++);
        f.StepSeconds(0.8f);
        var menu = SelectElementMenu.Instance!;
        Assert.Equal(2, menu.Grid!.poolComponents.Count(c => c.Initialized));
        menu.Grid.poolComponents[1].OnClick();
        f.StepSeconds(0.8f);
        // A pick runs the first callback alone; the close callback stays at 0 although the menu
        // closes too.
        Assert.Equal((1, 0), (picked, closed));
        Assert.False(menu.Openned);
    }
}
