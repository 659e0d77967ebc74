/*
 * Tests the match HUD without servers: the stand button at match start, the Z button's press and
 * cooldown, the combo text, and which portrait listens for movement events. The Z button and combo
 * tests build a bare HUD with Hud and tie it to a fighter through Follow; the other two build a
 * whole GameplayScene. The tests step time themselves, so cooldowns and clearing texts are checked
 * after a counted run.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Fighter;
using Kelvorn.Game.Tests.Techniques;
using Kelvorn.Game.World;
using Kelvorn.Protocol.Records;
using MatchType = Kelvorn.Protocol.Records.MatchType;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The match HUD's stand and Z buttons, its combo text and its portrait, driven by a real fighter.</summary>
public sealed class HudButtonTests
{
    /// <summary>The player's HUD on a canvas of the host, following the fighter.</summary>
    private static GameplayUI Hud(EngineHost host, PlayerInstance? follow = null)
    {
        host.MakeCurrent();
        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var ui = new SceneObject("UI").AddComponent<GameplayUI>();
        ui.hudRoot = canvas.RectTransform;
        ui.Initialize(null, isRankedMatch: false);
        // The Z button test leaves follow out and calls Follow itself, so that it can read the
        // button before and after slot 4 is filled.
        if (follow != null) ui.Follow(follow, 1);
        return ui;
    }

    [Theory]
    [InlineData(MatchType.Open, 1, true)]
    [InlineData(MatchType.Open, HyperSoulInventory.None, false)]
    [InlineData(MatchType.Play, 1, false)] // everyone starts together there, without stands
    public void The_stand_button_shows_at_the_match_start_only_with_a_companion_soul_equipped(MatchType type, int soul, bool shown)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        // The equipped soul comes from the host's preferences, so it is stored before the scene is
        // built and the match starts.
        host.Preferences.SetInt(HyperSoulInventory.PreferenceKey(0), soul);
        var scene = GameplayScene.Build();
        scene.MatchUI!.Initialize(null, isRankedMatch: false);
        var stand = scene.MatchUI.StandButton!;
        // Initialize alone must leave the button hidden; whether it shows is decided by the match
        // start below.
        Assert.False(stand.SceneObject.ActiveSelf);
        scene.GameplayManager!.Initialize(type, showSpawnScreen: false, isRankedMatch: false, onCloseAnimation: null);
        // 60 steps of 0.02 s give the match start 1.2 s to play out before the button is read.
        host.StepFrames(60, 0.02f);
        Assert.Equal(shown, stand.SceneObject.ActiveSelf);
        Assert.Equal(GameplayUI.StandTag, stand.Tag);
    }

    /// <summary>
    /// Counts its executions, so that the test can tell one press from none or several.
    /// </summary>
    private sealed class CountingAttribute : AttributeTechniqueProperty
    {
        public int Executed;
        public override void Execute(PlayerInstance playerInstance) => Executed++;
    }

    [Fact]
    public void The_z_button_presses_the_attribute_slot_and_stays_off_for_its_cooldown()
    {
        using var w = new TechniqueWorld();
        var z = new CountingAttribute { id = 60 };
        // Registered under id 60, the id that the data for slot 4 names further down.
        w.Settings.techniqueConfigs.Add(z);
        w.Settings.useTheme = true;
        w.Settings.themes.Add(new Theme { data = { new() { tag = GameplayUI.ZOnTag, sprite = "hud_button_z_on" }, new() { tag = GameplayUI.ZOffTag, sprite = "hud_button_z_off" } } });
        // The fallback supplies sprites for the two theme icons, which lets Icon() tell on from
        // off by the sprite's name.
        w.Settings.spriteDatabase.Fallback = GeneratedIcons.Make;
        var p = w.Owner();
        new SceneObject("holder").AddComponent<SimpleInputHandler>().Configure(p._controller);
        var ui = Hud(w.World.Host);
        string Icon() => ui.ZButton!.icon_image!.Sprite?.Name ?? "";

        ui.Follow(p, 1);
        Assert.Equal((false, "hud_button_z_off"), (ui.ZButton!.button!.Interactable, Icon())); // nothing on slot 4
        p.Attributes!.ConfigureTechnique([new LocalTechniqueData(4, 60, 0, [])]);
        // Followed a second time so that the HUD picks up the slot that was just configured.
        ui.Follow(p, 1);
        Assert.Equal((true, "hud_button_z_on"), (ui.ZButton.button.Interactable, Icon()));

        ui.ZButton.button.OnClick.Invoke();
        Assert.Equal(1, z.Executed);
        Assert.Equal((false, "hud_button_z_off"), (ui.ZButton.button.Interactable, Icon()));
        // Stops one second short of the cooldown, where the button must still be off. The 1.5 s
        // that follow carry it half a second past the end.
        w.RunSeconds(ControllerTechnique.ZButtonCooldown - 1);
        Assert.False(ui.ZButton.button.Interactable);
        w.RunSeconds(1.5f);
        Assert.Equal((true, "hud_button_z_on"), (ui.ZButton.button.Interactable, Icon()));
    }

    public enum ComboEvent { TwoBlowsLanded, GuardBroken, Recoil }

    [Theory]
    [InlineData(ComboEvent.TwoBlowsLanded, "<size=18> Combo </size> <size=20>2!</size>")]
    [InlineData(ComboEvent.GuardBroken, "Break")]
    [InlineData(ComboEvent.Recoil, "Recoil")]
    public void The_combo_text_tells_of_the_owners_blows_broken_guard_and_recoil_then_clears(ComboEvent e, string text)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var owner = w.Owner(hub: hub);
        ((ICombatController)owner.ControllerCombat!).Configure(MeleeCombatTests.Combo());
        var ui = Hud(w.Host, owner);
        switch (e)
        {
            case ComboEvent.TwoBlowsLanded:
                // The server confirms each announced step that landed.
                var combo = (MeleeComboController)owner.ControllerCombat!;
                // One press but two confirmed hits: the number in the text follows the
                // OnMeleeHitDetect calls, so it reads 2.
                owner.ControllerCombat!.InputCombat();
                combo.OnMeleeHitDetect(Vector2.Zero, "m1");
                combo.OnMeleeHitDetect(Vector2.Zero, "m1");
                break;
            case ComboEvent.GuardBroken:
                // Seven blows of another player's copy on a fighter that keeps guarding: the seventh breaks through.
                var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(0.5f, 0.05f), host: w.Host);
                proxy.Combat!.Configure(MeleeCombatTests.Combo());
                proxy.ControllerTransform!.Flip(-1);
                w.Run(2);
                // The guard is raised again before every blow. The text must stay empty for i = 0
                // to 5 and read Break at i = 6, so the inner check pins the break to the seventh
                // blow and not an earlier one.
                for (int i = 0; i < 7; i++)
                {
                    owner.ControllerBlock!.InputDefense();
                    proxy.Combat.OnNetworkMelee(new NetworkMeleeData("m1", new List<SerializableVector3>()));
                    w.Run(5);
                    Assert.Equal(i < 6 ? "" : text, ui.comboText!.Text);
                }
                break;
            case ComboEvent.Recoil:
                var ball = new SceneObject("ball");
                var technique = ball.AddComponent<TechniqueComponent>();
                technique.configuration = ball.AddComponent<TechniqueConfiguration>();
                // Recoil is a technique hit that arrives while the fighter is in its own technique
                // animation, so the flag is set before the hit is reported.
                owner.onTechniqueAnimation = true;
                owner.ControllerCollider!.OnTechniqueHit(technique, Vector2.One);
                break;
        }
        Assert.Equal(text, ui.comboText!.Text);
        // Turns the text's cooldown from seconds into frames. The cast drops any fraction, so two
        // extra frames make sure the end has passed; by then the hit count must be back at 0 as
        // well as the text empty.
        w.Run((int)(ui.cooldown / FighterWorld.Frame) + 2);
        Assert.Equal(("", 0), (ui.comboText.Text, ui.count));
    }

    [Fact]
    public void The_portrait_hears_the_movement_event_only_while_its_hud_stands()
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        var scene = GameplayScene.Build();
        var ui = scene.MatchUI!;
        ui.Initialize(null, isRankedMatch: false);
        var first = ui.Hud!.FacesetHandler!;
        Assert.True(DelegateHandler.HearsMovement(first));

        // A player turned spectator, then a new match in the same scene: only the newest portrait listens.
        ui.ConfigureSpectatorHUD();
        // Checked before the next Initialize, which shows that the switch to the spectator HUD
        // itself ends the listening, not the arrival of a newer portrait.
        Assert.False(DelegateHandler.HearsMovement(first));
        ui.Initialize(null, isRankedMatch: false);
        var second = ui.Hud!.FacesetHandler!;
        // Without a new object here, the check below would say nothing about a second portrait
        // taking over.
        Assert.NotSame(first, second);
        Assert.True(DelegateHandler.HearsMovement(second));
        DelegateHandler.ExecuteMovementDelagate(Movement.Energy); // heard, and nothing changes yet

        SceneObject.Destroy(ui.SceneObject);
        // One frame runs after Destroy so that the teardown is complete before the listener is
        // checked.
        host.StepFrames(1, 0.02f);
        Assert.False(DelegateHandler.HearsMovement(second));
    }
}
