/*
 * Plays the match HUD and the character window through whole clients and checks what the screen,
 * the other player and the client objects then show. Both tests make and dispose of their own
 * PlayedGame, so they share only the window fixture. The first is one long chain: buying and
 * saving the Z technique, entering a room, casting by key, charging, casting by button,
 * teleporting. Each stage starts from the state the one before left behind, so the order matters.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Menus;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// The match HUD as players use it, with the real servers: techniques cast from their keys and from their
/// buttons (the Z technique bought and put on its slot in the character window first), the stat bars
/// moving under charging, casting and teleporting, and the attribute-points window opened by its buttons.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedHudTests(LookWindow window)
{
    /// <summary>
    /// Compared with the unlocked list, the saved slot entry and the ids B receives, so they must
    /// match the technique ids in the data the backend serves.
    /// </summary>
    private const int EmberShot = 1, RisingPalm = 2, Sunfall = 3;

    [Fact]
    public void Every_equipped_technique_is_cast_by_its_key_and_its_button_the_other_player_sees_each_and_the_bars_move()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");

        // The special technique: bought and put on the Z slot in the character window's techniques tab.
        a.Click("Character");
        a.Click("Techniques");
        a.Click("Z");
        a.Click("Sunfall");
        a.Click("Sunfall");
        game.Until(a, () => Owns(a, Sunfall), "Sunfall was not bought");
        a.Click("Z");
        a.Click("Sunfall");
        var menu = CharacterWindow(a);
        a.Click(menu._ui.actionButton!, "save");
        // The Z slot is stored as slot 4. A missing record or technique counts as false, which
        // keeps the wait going until the saved data is there.
        game.Until(a, () => a.Within(() => menu.DBTransformation?.equippedCharacterTechniques.Exists(e => e.slot == 4 && e.technique?.id == Sunfall) ?? false),
            "the Z slot does not hold Sunfall after the save");
        a.Click(menu._ui.closeButton!, "close");
        game.Run(1);

        a.CreateRoom("Sparring");
        b.JoinRoom("Sparring");
        int idA = a.Network!.NetworkId;
        game.Until(b, () => b.FighterOf(idA) != null, "B does not see A");
        var seen = new List<int>();
        b.Within(() => b.FighterOf(idA)!.SceneObject.GetComponent<RPCS>()!.TechniquePlayed += (id, _) => seen.Add(id));
        var hud = a.Hud;
        // A slot button that does not exist yet compares as false, so this waits through the HUD's
        // set-up rather than failing on a null.
        game.Until(a, () => a.Within(() => hud.GetTechniqueButton(0)?.Initialized == true && hud.ZButton?.button?.Interactable == true),
            "the slot buttons and the Z button were not configured from the equipped techniques");
        game.Until(a, () => a.Within(() => PlayerInstance.Instance!.Grounded), "A did not land");
        Assert.Equal(100f, a.StatShown(StatType.Energy));

        // Counts the casts of this technique that B saw before the press and waits for one more,
        // so a repeat is told apart from an earlier cast: after EmberShot by key the count is 1,
        // and the button cast must bring it to 2.
        void Cast(int technique, Action press, string how, string? shot = null)
        {
            game.Until(a, () => a.Within(() => PlayerInstance.Instance is { OnTechnique: false, Grounded: true }), $"A is still casting or in the air before {how}");
            int before = seen.Count(id => id == technique);
            press();
            game.Until(b, () => seen.Count(id => id == technique) > before, $"B did not see technique {technique} cast by {how}");
            if (shot != null)
            {
                game.Run(0.25);
                Assert.True(File.Exists(a.Shot(shot)));
            }
            game.Run(1.2);
        }
        Cast(EmberShot, () => a.Tap(FighterAction.Technique1), "its key");
        Cast(RisingPalm, () => a.Tap(FighterAction.Technique2), "its key");
        Cast(Sunfall, () => a.Tap(FighterAction.TechniqueZ), "the Z key");
        float energy = a.StatShown(StatType.Energy);
        Assert.True(energy < 100f, $"the energy bar did not go down with the casts: {a.StatText(StatType.Energy)}");
        // B's copy of A follows A's spent energy over the fighter's state stream.
        float Energy(PlayedClient c) => c.Within(() => c.FighterOf(idA)!.SceneObject.GetComponent<BasePlayerInstance>()!.Stats!.Find(StatType.Energy)!.Current);
        // Being below 100 rules out a copy that was never updated, and the margin of 5 allows for
        // the delay of the stream: with A at 40, B passes between 35 and 45.
        game.Until(b, () => Energy(b) < 100f && Math.Abs(Energy(b) - Energy(a)) < 5, $"B's copy of A shows {Energy(b)} energy, A has {Energy(a)}");

        // Charging fills energy back.
        a.Hold(FighterAction.Charge, 2.0);
        Assert.True(a.StatShown(StatType.Energy) > energy, $"the energy bar did not rise while charging: {a.StatText(StatType.Energy)}");
        // A character with one form has no soul points to charge: the soul bar shows the fighter's own, full.
        Assert.Equal(a.Within(() => PlayerInstance.Instance!.Stats!.Find(StatType.SoulPoints)!.Current), a.StatShown(StatType.SoulPoints));
        Assert.True(File.Exists(a.Shot("played-hud-bars")));

        void Charged()
        {
            // Holds the key for a second at a time and stops as soon as the bar shows 60 or more.
            // After eight holds it goes on regardless, leaving a shortage to show up in the next
            // cast.
            for (int i = 0; i < 8 && a.StatShown(StatType.Energy) < 60; i++) a.Hold(FighterAction.Charge, 1.0);
            game.Run(0.5);
        }
        Charged();
        Cast(EmberShot, () => a.Click(hud.GetTechniqueButton(0)!.technique_button!, "slot 1"), "its button");
        Charged();
        Cast(RisingPalm, () => a.Click(hud.GetTechniqueButton(1)!.technique_button!, "slot 2"), "its button");
        Charged();
        Cast(Sunfall, () => a.Click("Z"), "the Z button", shot: "played-hud-z-button");

        // A teleport pays stamina.
        game.Until(a, () => a.Within(() => PlayerInstance.Instance is { OnTechnique: false, Grounded: true }), "A is still casting");
        // Read only after the last cast has ended, so that its cost is not mixed into the drop
        // checked below.
        float stamina = a.StatShown(StatType.Stamina);
        a.Tap(FighterAction.Teleport);
        game.Run(0.3);
        Assert.True(a.StatShown(StatType.Stamina) < stamina, $"the stamina bar did not go down with a teleport: {a.StatText(StatType.Stamina)}");
    }

    [Fact]
    public void The_attribute_points_window_opens_from_its_button_in_the_character_window_and_on_the_match_HUD()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        a.Click("Character");
        a.Click("Points");
        game.Until(a, () => a.Shows("STATS") && a.Shows("Available Points: "), "the points window did not open from the character window");
        game.Run(0.8);
        Assert.True(File.Exists(a.Shot("played-points-character-window")));
        var back = a.Within(() => a.Host.Scenes.FindFirstActive<Kelvorn.Game.UI.Scroll.DynamicScrollUI>()!.backButton!);
        a.Click(back, "the points window's back button");
        game.Until(a, () => !a.Shows("STATS"), "the points window stayed open");
        a.Click(CharacterWindow(a)._ui.closeButton!, "close");
        game.Run(1);

        a.CreateRoom("Points room");
        a.Click("Points");
        // STATS was seen to go away when the first window closed, so finding it here means the
        // HUD's button opened the window again.
        game.Until(a, () => a.Shows("STATS") && a.Shows("Available Points: "), "the points window did not open from the match HUD");
        game.Run(0.8);
        Assert.True(File.Exists(a.Shot("played-points-match")));
    }

    private static CharacterMenuController CharacterWindow(PlayedClient c) =>
        c.Within(() => c.Host.Scenes.FindFirstActive<CharacterMenuController>()) ?? throw new Xunit.Sdk.XunitException("no character window");

    /// <summary>
    /// A character record that is not loaded yet counts as not owned, so a wait keeps stepping; a
    /// missing character window throws from CharacterWindow instead.
    /// </summary>
    private static bool Owns(PlayedClient c, int technique) =>
        c.Within(() => CharacterWindow(c).DBCharacter?.unlockedCharacterTechniques.Exists(t => t.techniqueId == technique) ?? false);
}
