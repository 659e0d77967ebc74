using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The HUD's technique slot buttons in a room over the real servers: the equipped techniques on their slots, greyed where the room forbids them.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class TechniqueButtonTests(LookWindow window)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawned_fighters_techniques_sit_on_their_slots_and_a_room_without_techniques_greys_them(bool allowed)
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-technique-buttons.png");
        var (slots, equipped) = window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners) { canUseTechniques = allowed, canFly = true });
            Assert.True(game.RunUntil(() => a.Own?.Data != null, 20), "Ash plays in the room");
            game.RunFor(0.5);
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            // Two techniques equipped on slots 0 and 2, as the fighter's set-up hands them over.
            var equipped = new List<(int slotIndex, int Id)> { (0, 1), (2, 2) };
            a.Host.MakeCurrent();
            a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!.Settings!.BindSprites(Kelvorn.Game.Core.GeneratedIcons.Make); // the icons, as the holder makes them at start
            ui.ConfigureTechnique(equipped.Select(e => new Kelvorn.Game.Techniques.LocalTechniqueData(e.slotIndex, e.Id, 0, [])).ToList());
            game.RunFor(0.1);
            if (allowed) LobbyZoneScreenshotTests.Capture(a.Host, shot);
            var slots = ui.inputTechniqueData.Select(b => (b.SlotId, b.Initialized, b.techniqueId, b.technique_button!.Interactable, b.technique_icon!.Color.A)).ToList();
            // A technique the settings do not know stops the configuration where it is.
            ui.ConfigureTechnique([new(0, 1, 0, []), new(1, 999, 0, []), new(2, 2, 0, [])]);
            Assert.Equal([true, false, false, false], ui.inputTechniqueData.Select(b => b.Initialized));
            Assert.Contains(game.LogLines, l => l.Contains("Fail: 999", StringComparison.Ordinal));
            return (slots, equipped);
        });
        foreach (var (slot, configured, id, interactable, alpha) in slots)
        {
            var technique = equipped.Find(e => e.slotIndex == slot);
            Assert.Equal(technique != default, configured);
            if (!configured)
            {
                Assert.Equal(0f, alpha); // an empty slot shows its number and no icon
                continue;
            }
            Assert.Equal(technique.Id, id);
            Assert.Equal(allowed, interactable);
            Assert.Equal(allowed ? 0.5f : GameplayUI.ForbiddenAlpha, alpha);
        }
    }
}
