/*
 * Runs two lobby conversations with real content inside a shared window and captures a picture in
 * the middle of each. Each test spawns a fighter within an NPC's trigger, opens the talk through
 * the HUD's first action, reads on by pressing buttons, captures the frame and then declines. The
 * game lives and is disposed inside the window's callback; only the pixels come out, to be checked
 * with the written file afterwards. The extension at the end gives both tests the buttons
 * currently shown.
 */
using Kelvorn.Engine;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World.Npc;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>A player in the lobby zone over the real servers walks up to Vennabel, talks with the action button, and leaves the talk.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class NpcScreenshotTests
{
    /// <summary>
    /// Handed in by the test collection, so the tests share this window instead of opening one
    /// themselves.
    /// </summary>
    private readonly LookWindow _window;

    public NpcScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void A_fighter_talking_to_Vennabel_sees_her_face_her_words_and_her_options_while_its_keys_are_held()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-npc-talk.png");
        // Everything that touches the game happens inside this callback, and an assertion failing
        // in it also keeps the picture checks below from being reached.
        var pixels = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            // Spawned on the step beside her, so that her trigger holds the fighter.
            var loadout = a.Client.SceneObject.GetComponent<MatchLoadout>()!;
            var build = loadout.Build!;
            // The wrapper calls the earlier Build each time a request is needed and changes only
            // the spawn settings, so the outfit chosen above still reaches the server.
            loadout.Build = () =>
            {
                var r = build();
                return new RespawnRequest { CharacterName = r.CharacterName, CharacterId = r.CharacterId, OutfitJson = r.OutfitJson, SpawnSettings = new RespawSettings(12.4f, 1.5f) };
            };
            a.Client.ConnectOnFirstRoom("spawn");
            Assert.True(game.RunUntil(() => a.Own?.Data != null), "the fighter did not spawn");
            var scenes = a.Host.Scenes;
            var vennabel = scenes.FindAllActive<NPCHandler>().Single(n => n.property?.Name == "Vennabel");
            Assert.True(game.RunUntil(() => vennabel.clickableBalloons[0].SceneObject.ActiveSelf), "her balloon did not show");
            var hud = scenes.FindFirstActive<GameplayUI>()!.Hud!;
            // Going through the HUD instead of calling Talk proves that the trigger really offered
            // its action to the player's own interface.
            Assert.True(hud.UseFirstAction(), "the HUD offered no talk");

            var box = scenes.FindFirstActive<DialogueManager>()!;
            var keyboard = scenes.FindFirstActive<FighterKeyboard>()!;
            // Only the button is awaited here; once it shows, the sentence can be read on, and the
            // keys must already be locked.
            Assert.True(game.RunUntil(() => box.HUD!.dialogueButtons[0].Shown), "the first sentence was not typed");
            Assert.True(keyboard.Locked);
            box.PressFirstButton();
            // Both conditions are needed: the options have to be in the list, and a button has to
            // be shown before it can be pressed.
            Assert.True(game.RunUntil(() => box.dialogueHorizontalButtons.Count == 2 && box.dialogueButtons().Any()), "her options did not show");
            Assert.Equal(new[] { "Job", "Mission" }, box.dialogueHorizontalButtons.Select(b => b.Title));
            Assert.Equal("Vennabel", box.HUD!.name_text!.Text);
            // Captured while the options are on screen, since the next press leaves this page of
            // the talk.
            var (rgba, _) = LobbyZoneScreenshotTests.Capture(a.Host, shot);

            // Declining ends the talk: the box goes and the keys and the HUD come back.
            box.PressFirstButton();
            Assert.True(game.RunUntil(() => box.dialogueButtons().Any()), "her goodbye was not typed");
            // Her goodbye is still part of the talk, so the keys stay locked until that sentence
            // is dismissed too.
            Assert.True(keyboard.Locked);
            box.PressFirstButton();
            Assert.True(game.RunUntil(() => !box.Talking), "the talk did not end");
            Assert.False(keyboard.Locked);
            Assert.True(vennabel.Interactable);
            // Still beside her, the talk button is there again.
            Assert.True(hud.dynamicButtons[0].Configured, "the talk button did not come back");
            return rgba;
        });
        // The file shows that the capture was saved, and the pixels that it held data; neither
        // check compares the picture with a reference.
        Assert.True(File.Exists(shot));
        Assert.NotEmpty(pixels);
    }

    [Fact]
    public void A_fighter_talking_to_Nimrae_hears_her_offer_and_declines_it()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-npc-nimrae.png");
        var pixels = _window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            var loadout = a.Client.SceneObject.GetComponent<MatchLoadout>()!;
            var build = loadout.Build!;
            // Same wrapping as for Vennabel, with an x of 0.9 instead of 12.4, which puts the
            // fighter in Nimrae's trigger.
            loadout.Build = () =>
            {
                var r = build();
                return new RespawnRequest { CharacterName = r.CharacterName, CharacterId = r.CharacterId, OutfitJson = r.OutfitJson, SpawnSettings = new RespawSettings(0.9f, 1.5f) };
            };
            a.Client.ConnectOnFirstRoom("spawn");
            Assert.True(game.RunUntil(() => a.Own?.Data != null), "the fighter did not spawn");
            var scenes = a.Host.Scenes;
            var nimrae = scenes.FindAllActive<NPCHandler>().Single(n => n.property?.Name == "Nimrae");
            Assert.True(game.RunUntil(() => nimrae.clickableBalloons[0].SceneObject.ActiveSelf), "her balloon did not show");
            Assert.True(scenes.FindFirstActive<GameplayUI>()!.Hud!.UseFirstAction(), "the HUD offered no talk");

            var box = scenes.FindFirstActive<DialogueManager>()!;
            Assert.True(game.RunUntil(() => box.HUD!.dialogueButtons[0].Shown && !box.Typing), "the first sentence was not typed");
            box.PressFirstButton();
            // Two shown buttons mark the question, where a plain sentence offers one to read on.
            Assert.True(game.RunUntil(() => box.dialogueButtons().Count() == 2 && !box.Typing), "her offer did not ask");
            Assert.Equal("Nimrae", box.HUD!.name_text!.Text);
            Assert.Contains("what it asks", box.HUD.dialogue_text!.Text);
            var (rgba, _) = LobbyZoneScreenshotTests.Capture(a.Host, shot);

            // The button is picked by its action, so the order of the two does not matter; Single
            // throws if there is no decline button or more than one.
            box.dialogueButtons().Single(b => b.Action == DialogueAction.Decline).OnClick();
            Assert.True(game.RunUntil(() => box.dialogueButtons().Any() && !box.Typing), "her answer was not typed");
            Assert.Equal("Another day, then.", box.HUD.dialogue_text!.Text);
            box.PressFirstButton();
            Assert.True(game.RunUntil(() => !box.Talking), "the talk did not end");
            Assert.True(nimrae.Interactable);
            return rgba;
        });
        Assert.True(File.Exists(shot));
        Assert.NotEmpty(pixels);
    }
}

/// <summary>
/// Lets the tests ask the box itself for its buttons, though the list belongs to the HUD and also
/// holds hidden ones.
/// </summary>
internal static class DialogueManagerTestExtensions
{
    /// <summary>
    /// The filter runs when the result is enumerated, and each call inside a RunUntil condition
    /// builds a new one, so the wait sees buttons as they appear. The HUD must exist by then.
    /// </summary>
    public static IEnumerable<DialogueButton> dialogueButtons(this DialogueManager box) => box.HUD!.dialogueButtons.Where(b => b.Shown);
}
