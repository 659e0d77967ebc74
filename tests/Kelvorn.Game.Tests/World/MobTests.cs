/*
 * Checks what a client shows of mobs and drops by calling their components directly, with no
 * server sending the calls. Gel fills a world's settings, builds a mob from its template and ties
 * the two together by id. The tests then step the mob's sync themselves or run the whole world,
 * and dispose the world at their end. The last test builds no world: it follows the ids of the
 * hunt layout through the server's stats to the client's settings and art.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Tests.Techniques;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Mobs;

namespace Kelvorn.Game.Tests.World;

/// <summary>Mobs and drops as a client shows them: the position stream, facing, effects and the owner test.</summary>
public class MobTests
{
    /// <summary>A world whose settings hold one gel: a "MeleeHit" effect 0.5 ahead of it, a "MeleeHit" sound and no "Death" sound.</summary>
    private static (TechniqueWorld World, NetworkMobBehavior Mob) Gel(Vector2 at)
    {
        var w = new TechniqueWorld();
        // The gel's effect below names this preset by its id, 1.
        w.Settings.visualPresetDatabase.presets.Add(new Kelvorn.Game.Look.Effects.ShapeVisualPreset { id = 1, animatorController = Kelvorn.Game.Techniques.TechniqueArt.AnimatorKey("ball") });
        w.Settings.mobs.Add(new RobotMob
        {
            id = 1,
            name = "Moss gel",
            level = 3,
            rendererSettings = { animationSet = MobArt.SetKey("gel"), colors = { 43, 52 } },
            soundSettingsList = { new HashedSoundSetting { hash = "MeleeHit", soundClip = { clip = "sounds/mob_hit" } } },
            effectSettings = { new MobEffectSetting { hash = "MeleeHit", visualPreset = 1, offset = new Vector2(0.5f, 0.2f), useDirection = true } },
        });
        var o = SceneObject.Instantiate(new Template("mob", MobTemplates.BuildMob), at);
        var mob = o.GetComponent<NetworkMobBehavior>()!;
        // Comes after the settings are filled, because the id is looked up there; it gives the mob
        // its name, level, look and effects.
        mob.Configure(1);
        return (w, mob);
    }

    [Fact]
    public void A_mob_follows_its_stream_snapping_far_states_gliding_near_ones_and_dropping_old_ones()
    {
        var (w, mob) = Gel(Vector2.Zero);
        // A variable from a tuple cannot be declared with using, so this second name takes on
        // disposing the world.
        using var _ = w;
        var sync = mob.GetComponent<MobNetworkSync>()!;
        sync.ApplyState(new Vector2(1, 0), 1.0); // the first state places it
        Assert.Equal(new Vector2(1, 0), mob.Transform.Position);

        sync.ApplyState(new Vector2(13, 0), 2.0); // 12 away: at once
        Assert.Equal(new Vector2(13, 0), mob.Transform.Position);

        sync.ApplyState(new Vector2(8, 0), 3.0); // 5 away: at 4.6 a second, then slowing over the last unit
        sync.Step(0.5f);
        // Half a second covers 2.3 of the 5 units, so the mob stands at 10.7, still short of the
        // slower last unit.
        Assert.Equal(13 - 4.6f * 0.5f, mob.Transform.Position.X, 3);
        // At full speed these 0.4 seconds would cover 1.84 and end at 8.86, so by now the mob is
        // about at the last unit, which starts at 9; the lower bound shows that it has not run
        // past its goal.
        for (int i = 0; i < 20; i++) sync.Step(0.02f);
        Assert.True(mob.Transform.Position.X < 9.05f && mob.Transform.Position.X >= 8f, $"at {mob.Transform.Position.X}");
        float before = mob.Transform.Position.X;
        sync.Step(0.02f);
        Assert.True(before - mob.Transform.Position.X < 4.6f * 0.02f, "the last unit is not slower");

        // One state repeats the last time and one is older. If either were taken, the mob would
        // leave for -3 during the four seconds stepped below instead of resting at 8.
        sync.ApplyState(new Vector2(-3, 0), 3.0); // not newer than the last: dropped
        sync.ApplyState(new Vector2(-3, 0), 2.5);
        for (int i = 0; i < 200; i++) sync.Step(0.02f);
        Assert.Equal(8, mob.Transform.Position.X, 2);
    }

    [Fact]
    public void A_gel_turned_left_is_mirrored_shows_its_strike_ahead_on_the_left_and_falls_silently_without_a_death_sound()
    {
        var (w, mob) = Gel(new Vector2(2, 0));
        using var _ = w;
        var hud = Assert.IsType<GenericMobHUD>(mob.hud);
        Assert.Equal(("Moss gel", "LV 3"), (hud.nameText!.Text, hud.levelText!.Text));
        Assert.Equal("idle", mob._renderer!.CurrentAnimation);

        mob.OnFlipMob(-1);
        // Facing left is a negative x scale on the renderer's object alone.
        Assert.Equal(new Vector2(-1, 1), mob._renderer.rendererObject!.LocalScale);
        var slime = mob.GetComponent<SlimeBehavior>()!;
        var effect = slime.PlayEffect(((RobotMob)mob.mobProperty!).GetEffectByHash("MeleeHit")!)!;
        // The effect's useDirection turns its offset with the mob: 2 - 0.5 = 1.5 across, while the
        // height of 0.2 stays as it is.
        Assert.Equal(new Vector2(1.5f, 0.2f), effect.Transform.Position);
        Assert.True(effect.SpriteRenderer.FlipX);
        Assert.True(effect.DisposeOnAlert);

        mob.NetworkLife(60);
        mob.NetworkLife(15);
        // The bar's x scale is the share of life left: 15 / 60 = 0.25.
        Assert.Equal(0.25f, hud.healthTransform!.LocalScale.X, 3);
        mob.PlayAnimation("death");
        mob.OnDeath(true); // no "Death" sound: nothing to play, nothing thrown
        Assert.True(mob.Dead);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Equal("death", mob._renderer.CurrentAnimation);
    }

    [Fact]
    public void A_gel_bursts_at_its_death_clips_frame_with_its_effect_which_goes_when_its_animation_ends()
    {
        var (w, mob) = Gel(new Vector2(2, 0));
        using var _ = w;
        ((RobotMob)mob.mobProperty!).effectSettings.Add(new MobEffectSetting { hash = "Explosion", visualPreset = 1, offset = new Vector2(0, 0.4f) });
        var slime = mob.GetComponent<SlimeBehavior>()!;
        mob.PlayAnimation("death");
        // Turns a frame of the clip into world frames: divided by the clip's rate it gives
        // seconds, and divided by the length of a world frame, a count. Stopping two short and
        // then running four more pins the burst to a few frames.
        w.World.Run((int)(MobArt.ExplosionFrame / MobArt.Fps / FighterWorldFrame) - 2);
        Assert.Equal(0, slime.EffectsShown); // not before its frame
        w.World.Run(4);
        Assert.Equal(1, slime.EffectsShown);
        // Found by its place, the mob's (2, 0) plus the offset (0, 0.4); Single also fails if two
        // effects lie there.
        var effect = w.World.Host.Scenes.FindAllActive<Kelvorn.Game.Look.Outfit.ShapeRendererController>()
            .Single(c => c.Transform.Position == new Vector2(2, 0.4f));
        w.World.Run((int)(1 / FighterWorldFrame)); // the rest of the clip: it bursts once
        Assert.Equal(1, slime.EffectsShown);
        Assert.True(effect.IsDestroyed, "the burst stays after its animation");
    }

    private const float FighterWorldFrame = Kelvorn.Game.Tests.Fighter.FighterWorld.Frame;

    [Fact]
    public void A_drop_of_another_player_is_faded_and_out_of_reach_until_it_becomes_the_local_players_or_anyones()
    {
        using var w = new TechniqueWorld();
        w.Settings.loots.Add(new BaseLoot { id = 2, sprite = MobArt.LootKey("leaf") });
        var o = SceneObject.Instantiate(new Template("loot", MobTemplates.BuildLoot), Vector2.Zero);
        var loot = o.GetComponent<NetworkLootBehavior>()!;
        // Setting the field alone is not relied on to change the look; CheckForOwner then fades
        // the drop and turns off its collider.
        loot.ownerId = 42;
        loot.CheckForOwner();
        Assert.False(loot.IsMine);
        Assert.Equal(0.5f, loot.rendererController!.Color.A, 3);
        Assert.False(loot.circleCollider2D!.Enabled);

        // Owner -1 counts as the local player's too, and ChangeOwner brings back colour and
        // collider with no further call.
        loot.ChangeOwner(-1);
        Assert.True(loot.IsMine);
        Assert.Equal(1f, loot.rendererController.Color.A, 3);
        Assert.True(loot.circleCollider2D.Enabled);
    }

    [Fact]
    public void Every_mob_of_the_grounds_is_known_to_both_ends_and_drawn_and_its_drop_has_a_look()
    {
        var settings = Kelvorn.Game.Tests.Match.LobbyZoneSceneTests.Settings;
        Assert.NotNull(settings.GameSetting(Kelvorn.Protocol.Records.GameSettingsIds.Hunt));
        Assert.Contains(settings.maps.mapList.SelectMany(g => g.maps), m => m.id == Kelvorn.Protocol.Game.HuntLayout.MapId && m.isSelectable);
        // Goes through each id the layout places once, so a mob added there without stats,
        // settings, animations, paint or a drop with a sprite fails here.
        foreach (int id in Kelvorn.Protocol.Game.HuntLayout.Mobs.Select(m => m.DefinitionId).Distinct())
        {
            var stats = Kelvorn.Servers.Game.MobStats.ById[id];
            var mob = Assert.IsType<RobotMob>(settings.GetMobProperty(id));
            Assert.NotNull(MobArt.Current.AnimationSet(mob.rendererSettings.animationSet));
            Assert.NotNull(settings.paintPresetDatabase.GetById(mob.rendererSettings.paintPreset));
            var loot = settings.GetLoot(stats.LootId);
            Assert.NotNull(MobArt.Current.Sprite(loot!.sprite));
        }
    }
}
