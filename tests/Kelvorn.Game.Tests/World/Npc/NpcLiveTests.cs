/*
 * Plays one hunt mission from first talk to visible panel, over a live game whose server has to
 * accept the registration. BesideVennabel joins a player close enough to Vennabel for her balloon
 * to show, and the test then steps through the dialogue as a player would. Every press is preceded
 * by a wait for typing to end and the expected buttons to appear, because the box advances only
 * while RunUntil steps the game.
 */
using Kelvorn.Engine;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Match;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Npc;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>Vennabel's hunt missions over the real game server: the zone's server takes the registration and the panel shows.</summary>
public sealed class NpcLiveTests
{
    internal static LiveGame.Player BesideVennabel(LiveGame game, string name)
    {
        var a = LobbyZoneSceneTests.SceneClient(game, name);
        var loadout = a.Client.SceneObject.GetComponent<MatchLoadout>()!;
        var build = loadout.Build!;
        // Build is wrapped rather than replaced: the earlier delegate still supplies the name, id
        // and outfit, and only the spawn settings differ. The wrapping has to precede
        // ConnectOnFirstRoom, or the fighter would spawn from the unwrapped request.
        loadout.Build = () =>
        {
            var r = build();
            return new RespawnRequest { CharacterName = r.CharacterName, CharacterId = r.CharacterId, OutfitJson = r.OutfitJson, SpawnSettings = new RespawSettings(12.4f, 1.5f) };
        };
        a.Client.ConnectOnFirstRoom("spawn");
        Assert.True(game.RunUntil(() => a.Own?.Data != null), "the fighter did not spawn");
        return a;
    }

    [Fact]
    public void AHuntChosenFromVennabelIsRegisteredByTheZonesServerAndItsPanelShows()
    {
        using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
        var a = BesideVennabel(game, "Rook");
        var scenes = a.Host.Scenes;
        var vennabel = scenes.FindAllActive<NPCHandler>().Single(n => n.property?.Name == "Vennabel");
        Assert.True(game.RunUntil(() => vennabel.clickableBalloons[0].SceneObject.ActiveSelf), "her balloon did not show");
        vennabel.Talk();
        var box = scenes.FindFirstActive<DialogueManager>()!;
        Assert.True(game.RunUntil(() => !box.Typing && box.HUD!.dialogueButtons.Any(b => b.Shown)), "her introduction was not typed");
        box.PressFirstButton();                                        // the second sentence of her introduction
        Assert.True(game.RunUntil(() => box.dialogueHorizontalButtons.Count == 2 && !box.Typing), "no options");
        box.dialogueHorizontalButtons[1].OnClick();                    // "Mission"
        // Waiting on the title as well as on typing tells the mission list from the two options
        // that were in the same list before.
        Assert.True(game.RunUntil(() => !box.Typing && box.dialogueHorizontalButtons[0].Title == "gel"), "no mission list");
        box.dialogueHorizontalButtons[0].OnClick();                    // the gel hunt
        // The count of shown buttons tells the two pages of the proposal apart: one button reads
        // on, two offer the choice.
        Assert.True(game.RunUntil(() => !box.Typing && box.HUD!.dialogueButtons.Count(b => b.Shown) == 1), "no proposal");
        Assert.StartsWith("Defeat <color=yellow>10</color> <color=yellow>gel</color>", box.HUD!.dialogue_text!.Text);
        box.PressFirstButton();                                        // its second sentence
        Assert.True(game.RunUntil(() => !box.Typing && box.HUD!.dialogueButtons.Count(b => b.Shown) == 2), "no accept button");
        box.PressAdvance();                                            // accept
        // Arguments are evaluated left to right, so the text in the message is read after the wait
        // and shows what the box said when time ran out.
        Assert.True(game.RunUntil(() => !box.Typing && box.HUD!.dialogue_text!.Text == "It is yours. Happy hunting!"), "the server did not take the hunt: " + box.HUD!.dialogue_text!.Text);
        box.PressAdvance();
        Assert.True(game.RunUntil(() => !box.Talking), "the talk did not end");
        var panel = scenes.FindFirstActive<MissionHUDManager>();
        // A missing panel or mission gives null here, which fails against 201 as an assertion
        // instead of throwing.
        Assert.Equal(201, panel?.mission?.id);
        Assert.True(vennabel.Interactable);
    }
}
