/*
 * Follows a companion stand from request to disposal on fighters spawned into a headless world.
 * Holder fills the static settings with the known souls and must run before a stand is requested;
 * Values supplies the spawn data. The tests then drive RequestStand and DisposeStand on the
 * fighter's configuration and look at the stand, its animated pieces, the damage box and the
 * shared piece pool. Frames are run in between where animation, disposal or destruction has to
 * take effect.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The companion stand: attached behind its fighter, driven by its animations, disposed with it.</summary>
public sealed class StandTests
{
    /// <summary>
    /// Publishes the settings through the static instance, which is where the fighter's code finds
    /// them; the return value is not needed by the tests here. Souls 1 and 2 exist, so id 9 serves
    /// as an unknown one.
    /// </summary>
    private static StaticComponents Holder()
    {
        var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
        StaticComponents.instance = holder;
        holder.lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 1, characterName = "Veyl", animation = { CompanionArt.SoulKey(1) } });
        // A soul of two pieces, one of which names no figure.
        holder.lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 2, characterName = "Brannoch", animation = { CompanionArt.SoulKey(2), CompanionArt.SoulKey(1), "nothing/here" } });
        return holder;
    }

    private static object[] Values() => new FighterSpawnData { UserName = "a", CharacterId = 1, NetworkId = 3, InitialStats = "{}" }.ToValues();

    [Fact]
    public void One_stand_at_a_time_hangs_behind_the_fighter_plays_its_strikes_and_goes_back_to_the_pool()
    {
        using var w = new FighterWorld(platform: false);
        Holder();
        var owner = FighterSpawner.SpawnOwner(Values(), Vector2.Zero, host: w.Host);
        var setup = owner.Configuration!;

        setup.RequestStand(2);
        // Ignored while a stand is out: the property checked below still belongs to soul 2.
        setup.RequestStand(1);
        var stand = setup.StandController!;
        Assert.True(setup.standEnabled);
        Assert.Equal(2, stand.Property!.characterId);
        Assert.Single(w.Host.Scenes.FindAllActive<StandController>());
        Assert.Same(owner.ControllerTransform!.AnimationObject, stand.Transform.Parent);
        Assert.Equal(new Vector2(-0.4f, 0.15f), stand.Transform.LocalPosition);
        var pieces = stand.Animation!.AnimationComponents.ToList();
        Assert.Equal(2, pieces.Count); // the key that names no figure is skipped
        Assert.All(pieces, p => Assert.Same(stand.Transform, p.Transform.Parent));
        // The fighter's animation holds the same object as the stand, which is how a blow played
        // on the fighter reaches the stand's pieces.
        Assert.Same(stand.Animation, owner.Animation!.StandController);

        // The fighter's blow: the stand strikes with it, then idles again.
        owner.Animation.Play("A1");
        w.Run(2);
        Assert.All(pieces, p => Assert.True(p.animator!.IsInState("strike"), $"{p.animator.CurrentState?.Name} {p.animator.IsActiveAndEnabled} {p.animator.Controller?.Name} {owner.AnimationsEnabled} {p.SceneObject.ActiveInHierarchy}"));
        // The new offset is checked after two frames, together with the return to idle, which
        // nothing here asks for: the strike ends by itself.
        setup.OnSetStandPos(new Vector2(0.3f, 0));
        w.Run(2);
        Assert.Equal(new Vector2(0.3f, 0), stand.Transform.LocalPosition);
        Assert.All(pieces, p => Assert.True(p.animator!.IsInState(StandController.IdleAnimation)));

        setup.DisposeStand();
        w.Run(1);
        Assert.False(setup.standEnabled);
        Assert.Null(setup.StandController);
        Assert.Null(owner.Animation.StandController);
        // Disposal only disables the pieces. They have to outlive the stand, since the next one is
        // built from them.
        Assert.All(pieces, p => Assert.False(p.Enabled));
        Assert.Empty(w.Host.Scenes.FindAllActive<StandController>());
        // A new request gets a new stand, made of the pooled pieces.
        setup.RequestStand(1);
        // The controller is new while its piece is an old one: only the pieces are pooled.
        Assert.NotSame(stand, setup.StandController);
        Assert.Contains(setup.StandController!.Animation!.AnimationComponents[0], pieces);
        // Soul 1 takes one of the two pieces. The count stays at 2, so the pool also lists pieces
        // in use and no third was made.
        Assert.Equal(2, SimpleOutfitComponentPooling.Instance!.components.Count);
    }

    [Fact]
    public void A_proxy_s_stand_widens_its_damage_box_and_a_soul_the_settings_lack_attaches_nothing()
    {
        using var w = new FighterWorld(platform: false);
        Holder();
        var proxy = FighterSpawner.SpawnProxy(Values(), Vector2.Zero, host: w.Host);
        var setup = proxy.Configuration!;
        // Soul 9 is not in the settings: the request leaves the fighter without a stand and does
        // not throw.
        setup.RequestStand(9);
        Assert.False(setup.standEnabled);
        Assert.Null(setup.StandController);

        setup.RequestStand(1);
        var box = proxy.Controller!.damageCollider!;
        Assert.Equal((PlayerConfiguration.StandDamageBoxOffset, PlayerConfiguration.StandDamageBoxSize), (box.Offset, box.Size));
        // Wider ahead of the figure, at its height.
        Assert.True(box.Offset.X + box.Size.X / 2 > FighterTemplates.DamageBoxOffset.X + FighterTemplates.DamageBoxSize.X / 2);
        // The normal box is back at once, with no frame run in between.
        setup.DisposeStand();
        Assert.Equal((FighterTemplates.DamageBoxOffset, FighterTemplates.DamageBoxSize), (box.Offset, box.Size));
    }

    [Fact]
    public void A_fighter_that_goes_takes_its_stand_and_pet_with_it_and_the_pool_keeps_no_dead_piece()
    {
        using var w = new FighterWorld(platform: false);
        Holder();
        // The pet comes from the spawn data, unlike the stand, which has to be requested.
        var values = new FighterSpawnData { UserName = "a", CharacterId = 1, NetworkId = 3, InitialStats = "{}", PetData = "{\"petId\":1}" }.ToValues();
        var owner = FighterSpawner.SpawnOwner(values, Vector2.Zero, host: w.Host);
        var setup = owner.Configuration!;
        setup.RequestStand(1);
        var stand = setup.StandController!;
        var pet = setup.pet!;
        w.Run(2);

        // The fighter is destroyed with its stand still attached, so the pieces die with it
        // instead of being handed back by DisposeStand.
        SceneObject.Destroy(owner.SceneObject);
        w.Run(1);
        Assert.True(stand.IsDestroyed);
        Assert.True(pet.IsDestroyed);
        // Destroyed pieces must leave the pool, or the next request could be given a dead one.
        Assert.Empty(SimpleOutfitComponentPooling.Instance!.components);
        // The next stand is whole.
        var next = FighterSpawner.SpawnOwner(values, Vector2.Zero, host: w.Host).Configuration!;
        next.RequestStand(1);
        w.Run(2);
        // An animator that is active and enabled shows that the second fighter's stand got a
        // living piece.
        Assert.True(next.StandController!.Animation!.AnimationComponents[0].animator!.IsActiveAndEnabled);
    }
}
