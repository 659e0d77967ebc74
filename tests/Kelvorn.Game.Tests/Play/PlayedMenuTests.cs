/*
 * Reaches the menus by their buttons and checks the results on the client and, for several of
 * them, in the servers' database through game.Scalar. Each test makes its own PlayedGame, so it
 * starts with new accounts and a new database. State that would take long play to earn, such as
 * pets or pass experience, is inserted after the join and before the menu that shows it is opened.
 * Where coins matter, the balance is read before the purchase or spin and later compared as a
 * difference.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Menus.Economy;
using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Tests.Look;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The menus and their economy as a player reaches them: the lobby's buttons, the real servers behind them.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedMenuTests(LookWindow window)
{
    /// <summary>
    /// Sums the entries of one coin in the client's own inventory, so a coin the player lacks gives
    /// 0; the tests use id 1 for gold and 2 for diamonds.
    /// </summary>
    private static int Coin(PlayedClient p, int coinId) => p.Within(() =>
        KelvornController.Instance!.Inventory.coins.Where(c => c.coin_id == coinId).Sum(c => c.amount));

    [Fact]
    public void TwelvePetsAreAllReachableAndTheTwelfthIsEquippedAndAnotherDeletedFromTheSecondPage()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Pellory");
        long user = game.UserIdOf(a);
        // Twelve hatched pets, the three kinds by turns: the second page holds an ember pup, a frost owl and a storm drake.
        var pets = new List<long>();
        // i % 3 + 1 runs 1, 2, 3 and round again, so with nine cells to a page the second page
        // gets pets[9], pets[10] and pets[11], of kinds 1, 2 and 3. The returned row ids are kept
        // because twelve pets share three kinds, and only the row id tells them apart.
        for (int i = 0; i < 12; i++)
            pets.Add(game.Scalar("INSERT INTO pets (user_id, pet_id, classification) VALUES ($u, $p, 1) RETURNING id", ("$u", user), ("$p", i % 3 + 1)));

        a.Click("Shop");
        a.ClickSteady("Pets");
        game.Until(a, () => a.Shows("1/2"), "the nine cells do not say there is a second page");
        Assert.Equal(9, a.Texts().Count(t => t is "Ember pup" or "Frost owl" or "Storm drake") - 1); // nine cells and the panel's name
        a.Click(">");
        game.Until(a, () => a.Shows("2/2"), "the second page did not open");
        a.Click("Storm drake");
        a.Click("Equip");
        game.Until(a, () => a.FindButton("Unequip") != null, "the twelfth pet was not equipped");
        Assert.Equal(pets[11], game.Scalar("SELECT equipped_pet FROM users WHERE id = $u", ("$u", user)));
        Assert.True(a.Shows("2/2")); // the grid stays on the equipped pet's page
        Assert.True(File.Exists(a.Shot("pet-12-equipped")));

        // The frost owl of the second page is deleted after the question; the page keeps what is left of it.
        a.Click("Frost owl");
        // Cells are matched by pet name, which is enough here because the second page has a single
        // frost owl.
        var delete = a.Within(() => PetMenu.Instance!.Window!.petInventoryHandler!.petPicker!.components.First(c => c.Pair?.Pet?.PetName == "Frost owl").actionButton!);
        a.Click(delete, "the frost owl's delete button");
        a.ClickSteady("confirm");
        game.Until(a, () => game.Scalar("SELECT COUNT(*) FROM pets WHERE user_id = $u", ("$u", user)) == 11 && !a.Shows("Frost owl"), "the pet was not deleted");
        // The count of 11 would hold for any deleted pet; this pins it to pets[10], the frost owl
        // of the second page.
        Assert.Equal(0, game.Scalar("SELECT COUNT(*) FROM pets WHERE id = $id", ("$id", pets[10])));
        game.Until(a, () => a.Shows("2/2") && a.Shows("Ember pup") && a.FindButton("Storm drake") != null, "the second page lost its other pets");
    }

    [Fact]
    public void AWheelPrizeOfACharacterAlreadyOwnedStopsOnTheGoldItPays()
    {
        // Every spin draws the character sector, and every new player owns that character already.
        string seed = PlayedGame.SeedWith(s =>
        {
            s["starting_characters"] = new JArray(1, 4);
            // On the first wheel, 100 for character 4 and 0 for the rest leave one possible
            // result. Character 4 is also a starting character, so the prize is one the player
            // already owns.
            foreach (var reward in s["lucky_wheels"]![0]!["rewards"]!) reward["probability"] = (int)reward["character_id"]! == 4 ? 100 : 0;
        });
        using var game = new PlayedGame(window, seedPath: seed);
        var a = game.Join("Wendrel");
        int gold = Coin(a, 1);

        a.Click("Lucky wheel");
        a.ClickSteady("Free spin");
        var wheel = a.Within(() => BaseLuckyWheelMenu.Instance!.controller!);
        // The start of the spin has to be seen first: a wheel that has not begun is also not
        // spinning, so that half of the next wait would hold too early.
        game.Until(a, () => a.Within(() => wheel.spinWheelMotor!.spinning), "the wheel did not turn");
        game.Until(a, () => a.Within(() => !wheel.spinWheelMotor!.spinning) && Coin(a, 1) == gold + 500, "the wheel did not stop with 500 gold paid", 20);
        game.Until(a, () => !a.Shows("Loading") && a.Within(() => wheel.IsInteractable(LuckyWheelController.Close)), "the wheels were not shown again");

        var motor = wheel.spinWheelMotor!;
        var paid = wheel.ShownWheel!.rewards.Single(r => r.index == motor.itemNumber);
        Assert.Equal(("Gold", 500), (paid.name, paid.amount));
        // C# keeps the sign in %, so 360 is added and the remainder taken again to bring the angle
        // into 0 to 360: a rotation of 450 gives -90, then 270.
        float rest = ((-motor.Transform.LocalRotation) % 360 + 360) % 360;
        // A sector rests at its index times the sector angle; with 45 degrees to a sector, index 3
        // should rest at 135, give or take half a degree.
        Assert.Equal(motor.anglePerItem * paid.index % 360, rest, 0.5f);
        // Still one row: the prize was paid in gold and did not add the character a second time.
        Assert.Equal(1, game.Scalar("SELECT COUNT(*) FROM characters WHERE user_id = $u AND character_id = 4", ("$u", game.UserIdOf(a))));
        Assert.True(File.Exists(a.Shot("wheel-owned-character-gold")));
    }

    [Fact]
    public void BothPassTiersAreBoughtAndAReachedPremiumStepIsClaimedOnce()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Tamsin");
        long user = game.UserIdOf(a);
        // Missions have brought the pass to level 1.
        game.Scalar("INSERT INTO battle_pass (user_id, battle_pass_id, experience) VALUES ($u, 1, 150000)", ("$u", user));
        int gold = Coin(a, 1), diamonds = Coin(a, 2);

        a.Click("Battle pass");
        a.ClickSteady("Premium: 10 Diamonds"); // no tier owned yet: a locked step asks for nothing
        // Thirty frames give a claim, if one was sent, time to reach the database before the rows
        // are counted.
        game.Run(0.5);
        Assert.Equal(0, game.Scalar("SELECT COUNT(*) FROM claims WHERE user_id = $u", ("$u", user)));

        a.ClickSteady("1000");
        game.Until(a, () => a.FindButton("Premium 150") != null, "the basic tier was not bought");
        Assert.Equal(gold - 1000, Coin(a, 1));
        a.Click("Premium 150");
        game.Until(a, () => Coin(a, 2) == diamonds - 150 && a.FindButton("Premium 150") == null, "the premium tier was not bought");
        // One licence row for each tier, so buying premium kept the basic one.
        Assert.Equal(2, game.Scalar("SELECT COUNT(*) FROM battle_pass_licenses WHERE user_id = $u", ("$u", user)));

        a.Click("Premium: 10 Diamonds");
        // The purchase took 150 and the step pays 10: from 200 diamonds the balance goes to 50 and
        // then to 60.
        game.Until(a, () => Coin(a, 2) == diamonds - 150 + 10, "the premium step was not paid");
        a.Click("Premium: 10 Diamonds"); // taken: nothing more
        game.Run(0.5);
        Assert.Equal(diamonds - 140, Coin(a, 2));
        Assert.Equal(1, game.Scalar("SELECT COUNT(*) FROM claims WHERE user_id = $u", ("$u", user)));
        var premium = a.Within(() => BattlePassMenuHandler.Instance!.controller!.slots.Select(s => s.data!).First(d => d.license == Kelvorn.Game.Backend.Records.BattlePassLicense.PremiumLicense));
        Assert.True(premium.rewardWasTaken);
    }

    [Fact]
    public void TheMenuThemePlaysInTheLobbyAndAgainAfterAZone()
    {
        // No shots are taken here, so the game is made without the window.
        using var game = new PlayedGame();
        var a = game.Join("Orrin");
        string menu = a.Settings.SoundSettings.MenuSound;
        (string? Clip, bool Playing) Music() => a.Within(() =>
            SoundManager.Instance?.audioSourceLoop is { } loop ? (loop.Clip?.Key, loop.IsPlaying) : (null, false));
        game.Until(a, () => Music() == (menu, true), "the menu theme does not play at start-up");

        a.Click("Enter the world");
        a.Click("Zone 1", 20);
        game.Until(a, () => a.Playing, "did not reach the lobby zone", 40);
        // Any playing clip other than the menu's will do, so a different zone theme in the data
        // does not break this test.
        game.Until(a, () => Music().Clip != menu && Music().Playing, "the zone's theme does not play");

        a.Click("Leave");
        game.Until(a, () => a.LobbyOpen, "the lobby did not come back", 40);
        game.Until(a, () => Music() == (menu, true), "the zone's theme kept playing in the lobby");
    }

    [Fact]
    public void ANewPlayerNamesTheAccountWithTheConfirmButton()
    {
        using var game = new PlayedGame();
        // Start is used because Join would register the account and wait for the lobby. Without an
        // account the start-up stops to ask for a name, and since Start steps only one frame, the
        // prompt has to be waited for.
        var a = game.Start("Marigold", registered: false);
        game.Until(a, () => a.FindButton(LoginOrRegister.ConfirmButton) != null, "the name prompt has no confirm button", 40);
        a.ClickSteady(() => a.Within(() => a.Host.Scenes.FindFirstActive<Kelvorn.Engine.UI.InputField>()), "the name field");
        a.Type("Marigold");
        a.ClickSteady(LoginOrRegister.ConfirmButton);
        game.Until(a, () => a.LobbyOpen, "the named player did not reach the lobby", 40);
        Assert.Equal(1, game.Scalar("SELECT COUNT(*) FROM users WHERE nickname = 'Marigold'"));
    }

    [Fact]
    public void TheLobbyAndTheZoneHudOpenTheirWindowsAndALevelRefusalSaysWhy()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Haskel");
        int gold = Coin(a, 1);

        // The chest slots open over the lobby, which stays on screen.
        Assert.True(File.Exists(a.Shot("lobby-open-chests")));
        a.Click(Kelvorn.Game.Menus.LobbyTemplate.OpenChestsLabel);
        game.Until(a, () => a.Within(() => ChestSelectManager.Instance?.IsOpen ?? false), "the chest slots did not open");
        Assert.True(a.LobbyOpen);
        a.Within(() => ChestSelectManager.Instance!.CloseWindow(null));
        game.Until(a, () => a.Within(() => !(ChestSelectManager.Instance?.IsOpen ?? false)), "the chest slots did not close");

        // A character above the player's level: the buy button is offered, and the refusal says why.
        a.Click("Character");
        // Gives 0 while the window has no character yet, which matches none of the ids waited for.
        int Shown() => a.Within(() => Kelvorn.Game.Menus.Character.CharacterMenu.Instance!.controller.Controller?.Character?.characterId ?? 0);
        game.Until(a, () => Shown() == 1, "the character window did not open");
        while (Shown() != 3) a.ClickSteady(">");
        a.ClickSteady("3000");
        game.Until(a, () => a.Shows(Kelvorn.Game.Menus.Character.CharacterNotices.LevelTooLow), "the level refusal has no text");
        // The refusal has to leave no trace: no row for character 3 and, below, the gold
        // unchanged.
        Assert.Equal(0, game.Scalar("SELECT COUNT(*) FROM characters WHERE user_id = $u AND character_id = 3", ("$u", game.UserIdOf(a))));
        Assert.Equal(gold, Coin(a, 1));

        // In a lobby zone: the zone's currency bar, and the ways into the rewards and character windows.
        var b = game.Join("Ilvane");
        b.Click("Enter the world");
        b.Click("Zone 1", 20);
        game.Until(b, () => b.Playing, "did not reach the lobby zone", 40);
        string bGold = Coin(b, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.Until(b, () => b.Within(() => b.Host.Scenes.FindFirstActive<Kelvorn.Game.Menus.LobbyHUD>() != null) && b.Shows(bGold), "the zone's HUD shows no currencies");
        Assert.True(File.Exists(b.Shot("zone-lobby-hud")));
        b.ClickSteady(Kelvorn.Game.Menus.Variants.GameplayWindows.RewardsButton);
        game.Until(b, () => b.Shows("Free coins"), "the rewards window did not open over the zone");
        b.ClickSteady("X");
        game.Until(b, () => !b.Shows("Free coins"), "the rewards window did not close");
        b.ClickSteady(Kelvorn.Game.Menus.Variants.GameplayWindows.CharacterButton);
        // A missing menu or tween fails the pattern, so the wait goes on until the tween reports
        // the window open.
        game.Until(b, () => b.Within(() => Kelvorn.Game.Menus.Character.CharacterMenu.Instance?.MovementTween is { Openned: true }), "the character window did not open over the zone");
        Assert.True(File.Exists(b.Shot("zone-character-window")));
    }
}
