/*
 * Puts one fighter in a room over a live server and takes its HUD through a sequence: dash, melee
 * text, an offered transformation, the Z button and the chat toggle. The steps share one HUD and
 * depend on their order. Icons are checked by sprite name against what the current theme holds for
 * each tag, which works once the sprites are bound and the theme is applied again. A screenshot is
 * captured while the dash cooldown and the combo text are showing.
 */
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.Tests.Net;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The match HUD's control buttons and combo text for a real fighter in a room over the real servers.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class HudControlsTests(LookWindow window)
{
    [Fact]
    public void The_fighters_dash_turns_the_auxiliary_button_off_until_its_cooldown_ends_and_the_chat_button_hides_the_chat()
    {
        string shot = FighterLookScreenshotTests.ShotPath("kelvorn-match-hud-controls.png");
        window.Run(() =>
        {
            using var game = new LiveGame(realFighters: true) { ContentRoot = LookContent.Root };
            void Art(Kelvorn.Engine.EngineHost h) => LookContent.Art.Register(h.Assets);
            var a = LobbyZoneSceneTests.SceneClient(game, "Ash", Art, LookContent.OutfitValue(1, 0, 2, 0));
            a.Client.CreateNetworkLobby(new CreateRoomArgs("Open field", "", 3, 0, 4, false, false, false, GameMode.Beginners) { canFly = true });
            Assert.True(game.RunUntil(() => a.Own?.Data != null, 20), "Ash plays in the room");
            game.RunFor(2);
            // From here the test calls into Ash's HUD and fighter directly, so Ash's host has to
            // be the current one.
            a.Host.MakeCurrent();
            var ui = a.Host.Scenes.FindFirstActive<GameplayUI>()!;
            var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
            var theme = ui.CurrentTheme;
            Assert.NotNull(theme); // the fighter's vocation themed the HUD at its spawn
            // The icons, as the holder makes them at start, then the theme again over the buttons.
            var settings = a.Host.Scenes.FindFirstActive<GameplayConfiguration>()!.Settings!;
            // The spawn themed the HUD before these sprites were bound, so binding comes first and
            // ConfigureTheme after it; the other way round the buttons would keep what they had.
            settings.BindSprites(Kelvorn.Game.Core.GeneratedIcons.Make);
            settings.spriteDatabase.Fallback = Kelvorn.Game.Core.GeneratedIcons.Make;
            ui.ConfigureTheme(theme!);
            ui.ResetHUD();
            string IconOf(ButtonConfiguration b) => b.icon_image!.Sprite?.Name ?? "";
            string Key(string tag) => theme!.GetIcon(tag)!.sprite;

            Assert.Equal(Key(GameplayUI.AdditionalTag), IconOf(ui.AdditionalButton!));
            Assert.False(ui.TransformationButton!.button!.Interactable); // nothing offered yet
            Assert.Equal(Key("Default"), IconOf(ui.TransformationButton));

            // The icon is checked with no time run in between: the button must change within the
            // Dash call.
            owner.ControllerDash!.Dash(1);
            Assert.Equal(Key(GameplayUI.AdditionalOffTag), IconOf(ui.AdditionalButton!));
            // Two blows put a combo text on screen for the capture. It must have cleared again by
            // the time the dash cooldown is checked.
            ui.OnMelee();
            ui.OnMelee();
            game.RunFor(0.1);
            LobbyZoneScreenshotTests.Capture(a.Host, shot);
            // Long enough for the dash, the button's cooldown and the combo text to end together.
            game.RunFor(ControllerDash.Duration + 1.5);
            Assert.Equal(Key(GameplayUI.AdditionalTag), IconOf(ui.AdditionalButton!));
            Assert.Equal("", ui.comboText!.Text);

            // An offered transformation makes the button usable with the offer's icon.
            ui.ConfigureTransformationButton((int)Alternative.Alternative1);
            Assert.True(ui.TransformationButton.button.Interactable);
            Assert.Equal(Key("Alternative1"), IconOf(ui.TransformationButton));

            ui.EnableZButton(false);
            Assert.Equal((false, Key(GameplayUI.ZOffTag)), (ui.ZButton!.button!.Interactable, IconOf(ui.ZButton)));

            // The first toggle goes through the button's click and the second calls ShowHideChat
            // directly. Both times the chat's active state and the button's icon must change
            // together.
            ui.EnableChatButton!.button!.OnClick.Invoke();
            Assert.Equal((false, Key(GameplayUI.ChatOffTag)), (ui.Chat!.SceneObject.ActiveSelf, IconOf(ui.EnableChatButton)));
            ui.ShowHideChat();
            Assert.Equal((true, Key(GameplayUI.ChatOnTag)), (ui.Chat.SceneObject.ActiveSelf, IconOf(ui.EnableChatButton)));
            return true;
        });
    }
}
