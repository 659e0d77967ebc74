/*
 * Plays another player's techniques through OpponentTechnique on a proxy fighter, and covers the
 * pivots and helper figures that fighters borrow from pools. Each test builds its own
 * TechniqueWorld and disposes it at the end; the proxy is spawned on that world's host, so what
 * playback requests can be counted through w.Pool. The sequence number given to RequestTechnique
 * is the one FinishTechniqueImmediatly uses later to find the objects again. The last class
 * follows effect sprites from the caster's intro to the proxy, where SyncAnimation builds them
 * from JSON.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Fighter;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>Another player's techniques on its proxy, and the pivots fighters turn on.</summary>
public class PlaybackTests
{
    /// <summary>
    /// The spawned proxy gets its OpponentTechnique here, and both are returned because the tests
    /// call the playback but check its effect on the proxy.
    /// </summary>
    private static (OpponentTechnique Playback, OpponentInstance Proxy) Proxy(TechniqueWorld w)
    {
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(1, 0), host: w.World.Host);
        return (proxy.SceneObject.AddComponent<OpponentTechnique>(), proxy);
    }

    /// <summary>
    /// Two casts share sequence number 4 and one has 5. With saveInstance the finish for 4 takes
    /// back both, leaving 0 + 1 objects; without it nothing was kept to find again, so 2 + 1 stay
    /// in use.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void A_relayed_finish_takes_back_kept_objects_of_its_sequence_number_only(bool saveInstance, int leftInFlight)
    {
        using var w = new TechniqueWorld(b => b.communSettings.saveInstance = saveInstance);
        var (playback, proxy) = Proxy(w);
        playback.RequestTechnique(TechniqueWorld.BallId, 4, new Vector2(1, 1), Vector2.UnitX, 0, 1, 0, "[60,72]", -1, false);
        playback.RequestTechnique(TechniqueWorld.BallId, 4, new Vector2(1, 2), Vector2.UnitX, 0, 1, 0, "[60,72]", -1, false);
        playback.RequestTechnique(TechniqueWorld.BallId, 5, new Vector2(1, 3), Vector2.UnitX, 0, 1, 0, "[60,72]", -1, false);
        Assert.Equal(3, w.Pool.CountInUse());
        playback.FinishTechniqueImmediatly(false, 4);
        Assert.Equal(leftInFlight + 1, w.Pool.CountInUse());
        // The proxy's objects are the opponent's, never the local player's.
        var t = w.Pool.instantiatedList[0].data.First(o => o.enable);
        Assert.False(t.configuration!.IsNetworkClient);
        Assert.Equal(proxy.networkId, t.configuration.PlayerNetworkId);
    }

    [Fact]
    public void An_unknown_technique_is_ignored_and_a_compensated_finish_waits()
    {
        using var w = new TechniqueWorld(b => b.communSettings.saveInstance = true);
        var (playback, _) = Proxy(w);
        // An id without a technique gives null and takes nothing from the pool, which is why the
        // count further down is 1 and not 2.
        Assert.Null(playback.RequestTechnique(999, 2, Vector2.One, Vector2.UnitX, 0, 1, 0, "[]", -1, false));
        // Colour text that cannot be parsed must not stop the cast: the object is still made and
        // counted.
        playback.RequestTechnique(TechniqueWorld.BallId, 2, new Vector2(1, 1), Vector2.UnitX, 0, 1, 0, "not json", -1, false);
        // With true the object is still in use right after the call and gone within half a second;
        // with false, as in the test above, it is taken back at once.
        playback.FinishTechniqueImmediatly(true, 2);
        Assert.Equal(1, w.Pool.CountInUse());
        w.RunSeconds(0.5f);
        Assert.Equal(0, w.Pool.CountInUse());
    }

    [Fact]
    public void A_proxy_turns_on_one_pivot_at_a_time_and_straightens_on_the_reset()
    {
        using var w = new TechniqueWorld();
        var (playback, proxy) = Proxy(w);
        var renderer = proxy.ControllerTransform!.RendererObject!;
        playback.DisablePivot(); // nothing held: nothing happens
        // The pivot's rotation is the angle times the direction: 20 * -1 = -20. The renderer is
        // moved under the pivot, so turning the pivot turns the figure.
        playback.Rotate(new Vector2(0.5f, 1), 20, -1);
        var pivot = playback.userPivot.pivot!;
        Assert.Same(pivot, renderer.Parent);
        Assert.Equal(-20, pivot.LocalRotation, 3);
        // While a pivot is held a second request changes nothing; had it been taken, the rotation
        // would now be 45.
        playback.Rotate(Vector2.Zero, 45, 1);
        Assert.Equal(-20, pivot.LocalRotation, 3);
        // Letting go puts the renderer back under AnimationObject, detaches the pivot and clears
        // the reference, so that the next Rotate can take one again.
        playback.DisablePivot();
        Assert.Same(proxy.ControllerTransform.AnimationObject, renderer.Parent);
        Assert.Null(pivot.Parent);
        Assert.Null(playback.userPivot.pivot);
    }

    [Fact]
    public void Pivots_are_named_in_order_and_reused_after_they_are_freed()
    {
        using var w = new TechniqueWorld();
        var pool = PivotPooling.Of(w.World.Host);
        var parent = new SceneObject("fighter").Transform;
        var made = Enumerable.Range(0, 3).Select(_ => pool.RequestPivot(Vector2.One, parent)).ToList();
        Assert.Equal(["Pivot: 1", "Pivot: 2", "Pivot: 3"], made.Select(p => p.pivot!.SceneObject.Name));
        // All three are freed in the order they were made, and the next request returns the very
        // first holder instead of making a fourth pivot.
        foreach (var p in made) pool.DisablePivot(p);
        Assert.All(made, p => Assert.Null(p.pivot!.Parent));
        Assert.Same(made[0], pool.RequestPivot(Vector2.Zero, parent));
    }

    [Fact]
    public void A_helper_figure_for_a_left_facing_caster_is_mirrored_and_stands_behind_it()
    {
        using var w = new TechniqueWorld();
        var caster = new SceneObject("renderer").Transform;
        var helper = CharacterHelperPooling.Of(w.World.Host).Pool(Vector2.Zero, -1);
        // The helper is parented before SetPosition, so the scale and the offset checked below are
        // local to the caster's renderer.
        helper.Transform.SetParent(caster, false);
        helper.SetPosition(Vector3.Zero, -1);
        Assert.Equal(new Vector2(-1, 1), helper.Transform.LocalScale);
        Assert.Equal(new Vector2(-0.4f, 0), helper.Transform.LocalPosition);
    }
}

/// <summary>The effect sprites of a technique's animation steps, on the caster and on its proxies.</summary>
public class TechniqueFxSpriteTests
{
    [Fact]
    public void The_intro_shows_its_sprites_on_the_caster_and_in_the_message_and_the_proxy_builds_them_from_it()
    {
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings; // the look databases the whole run shares
        var fx = new Kelvorn.Game.Look.Effects.FXSettings { visualPresetId = 1, paintPresetId = 1, offset = new Vector2(0.45f, 0.8f) };
        string? sent = null;
        using var w = new TechniqueWorld(null, 0.4f);
        w.Ball.animations[0].animation[0].fxs.Add(fx);
        var p = w.Owner();
        var c = w.Controller(p);
        p._controller!.InputTechnique(1);
        w.Run(2);
        Assert.Single(c.shapeRendererControllers);
        Assert.Same(p.ControllerTransform!.RendererObject, c.shapeRendererControllers[0].Transform.Parent);
        w.RunSeconds(1);
        Assert.Empty(c.shapeRendererControllers); // gone when the object is made

        // The message is built straight from the same effect and the two colours, so the proxy
        // half depends only on the JSON and not on the caster above.
        sent = Kelvorn.Game.Look.Effects.FXHelper.BuildFXContainerJson([fx], [60, 72]);
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(1, 0), host: w.World.Host);
        var playback = proxy.SceneObject.AddComponent<OpponentTechnique>();
        playback.SyncAnimation("charge", sent, false, "[60,72]", 0);
        Assert.Single(playback.shapeRendererControllers);
        // Each sync replaces the sprites of the one before, so an empty list clears them.
        playback.SyncAnimation("charge", "[]", false, "[]", 0);
        Assert.Empty(playback.shapeRendererControllers);
    }
}
