/*
 * Covers two HUDs over a live server and captures each as an image: a player's, whose stand button
 * is followed from Ash's screen to the server and to Birch's copy of the fighter, and a
 * spectator's over a watched match. Every client has its own engine host, so a host is made
 * current before its HUD is driven. DrawIcons goes before ConfigureTheme, because the buttons get
 * their sprites when the theme is applied.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The match HUD's stand button and themed stick, and the spectator's HUD, over the real servers, drawn.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class HudScreenshotTests(LookWindow window)
{
    /// <summary>The icons as the holder makes them at start.</summary>
    private static void DrawIcons(LiveGame.Player p)
    {
        // The player's host stays current after this returns, and the spectator test relies on
        // that for its ConfigureTheme call.
        p.Host.MakeCurrent();
        var settings = p.Host.Scenes.FindFirstActive<GameplayConfiguration>()!.Settings!;
        settings.BindSprites(GeneratedIcons.Make);
        settings.spriteDatabase.Fallback = GeneratedIcons.Make;
    }

    [Fact]
    public void The_stand_button_calls_the_equipped_souls_stand_on_every_screen_and_sends_it_away_again()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-match-hud-stand.png");
        window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            // Prepares Ash's host with soul 2 equipped and the fixed joystick on. Birch's host
            // gets only the art, which is why the stand button must show for Ash and stay hidden
            // for Birch.
            void Equipped(EngineHost h)
            {
                LookContent.Art.Register(h.Assets);
                h.Preferences.SetInt(HyperSoulInventory.PreferenceKey(0), 2);
                h.Preferences.SetBool(OptionKeys.UseFixedJoystick, true);
            }
            var a = LobbyZoneSceneTests.EnterZone(game, "Ash", Equipped, LookContent.OutfitValue(1, 0, 2, 0));
            var b = LobbyZoneSceneTests.EnterZone(game, "Birch", h => LookContent.Art.Register(h.Assets), LookContent.OutfitValue(2, 0, 2, 0));
            int ida = a.Client.NetworkId;
            // Birch's screen needs its own copy of Ash's fighter before the stand can be looked
            // for on it.
            Assert.True(game.RunUntil(() => b.Fighter(ida) != null));
            game.RunFor(1.5);
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            // Two views of the same fighter: onB is the copy on Birch's screen, own is the one Ash
            // controls.
            var onB = b.Fighter(ida)!.SceneObject.GetComponent<PlayerConfiguration>()!;
            var own = a.Own!.SceneObject.GetComponent<PlayerConfiguration>()!;
            Assert.True(ui.StandButton!.SceneObject.ActiveSelf, "a soul is equipped: the stand button shows");
            Assert.False(b.Host.Scenes.FindFirstActive<GameplayUI>()!.StandButton!.SceneObject.ActiveSelf);

            a.Host.MakeCurrent(); // the press comes in Ash's window
            ui.StandButton.button!.OnClick.Invoke();
            // Ash's own fighter has the stand as soon as the click returns. Birch's copy gets it
            // only after the network has carried the change, hence the wait below.
            Assert.True(own.standEnabled);
            Assert.Equal(2, own.StandController!.Property!.characterId);
            Assert.True(game.RunUntil(() => onB.standEnabled), "the other screen's copy got no stand");
            // Needs no wait of its own, since the change reaches Birch through the server. The id
            // is the 2 stored as the equipped soul.
            Assert.Equal(2, game.Server.Player(ida)!.Fighter!.StandId);

            DrawIcons(a);
            ui.ConfigureTheme(ui.CurrentTheme!);
            var ash = a.Own.SceneObject.GetComponent<PlayerInstance>()!;
            ui.Follow(ash, 1); // the portrait again, now that the faces are drawn
            Assert.True(ui.Hud!.FacesetHandler!.SceneObject.ActiveSelf);
            ui.EnableZButton(false);
            game.RunFor(0.2);
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            var stick = ui.Joystick!.joystick!;
            Assert.Equal(JoystickMode.Fixed, stick.Mode);
            // Matching the theme's background name shows that the theme reached the stick as well
            // as the buttons.
            Assert.Equal(ui.CurrentTheme!.JoystickSettings.background, stick.Background!.SceneObject.GetComponent<Image>()!.Sprite!.Name);

            // Running the game steps both clients, so Ash's host is made current again for the
            // second press.
            a.Host.MakeCurrent();
            ui.StandButton.button.OnClick.Invoke();
            Assert.False(own.standEnabled);
            Assert.True(game.RunUntil(() => !onB.standEnabled), "the stand sent away stayed on the other screen");
            // With no stand out, the server holds null and not an id of 0.
            Assert.Null(game.Server.Player(ida)!.Fighter!.StandId);
            return true;
        });
    }

    [Fact]
    public void The_spectator_hud_shows_its_themed_buttons_over_the_watched_match()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-spectator-hud.png");
        window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            a.Client.CreateNetworkLobby(new Kelvorn.Protocol.Records.CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, Kelvorn.Protocol.Records.GameMode.Beginners));
            Assert.True(game.RunUntil(() => a.Own != null, 20), "Ash plays in the room");
            // Birch needs the room's id to watch it, and the test reads it from the server's
            // record of Ash.
            int roomId = game.Server.Player(a.Client.NetworkId)!.Room!.Id;
            var b = LobbyZoneSceneTests.SceneClient(game, "Birch", Art);
            b.Client.ConnectRoomAsSpectator(roomId, null);
            // Declared outside the wait because the condition assigns it on each poll; after
            // success it holds the HUD that matched.
            GameplayUI? ui = null;
            // A missing HUD or a player's HUD keeps the wait going. Ash's fighter must also exist
            // on Birch's side, so that there is something to watch in the capture.
            Assert.True(game.RunUntil(() => (ui = b.Host.Scenes.FindFirstActive<GameplayUI>()) is { IsSpectatorHud: true } && b.Fighter(a.Client.NetworkId) != null, 20), "Birch watches");
            game.RunFor(1);
            DrawIcons(b);
            ui!.ConfigureTheme(ui.CurrentTheme!);
            game.RunFor(0.1);
            LobbyZoneScreenshotTests.Capture(b.Host, shot);
            var change = ui.ChangeTargetButton!.SceneObject.GetComponent<ButtonConfiguration>()!;
            Assert.Equal("hud_change", change.icon_image!.Sprite!.Name);
            // A spectator's HUD has no stand button at all, unlike a player without a soul, whose
            // button exists but is inactive.
            Assert.Null(ui.StandButton);
            return true;
        });
    }
}
