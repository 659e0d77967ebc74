/*
 * Checks how the client side of server-spawned technique objects reacts to network data, with the
 * calls made directly and no server running. Balls and outfit pieces are configured from a JSON
 * settings string, while disposals carry a time stamp that is compared with the local clock. The
 * beam head and the line texture are advanced by explicit Step calls, so the expected positions
 * and frames follow from the time passed in.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Techniques;
using Kelvorn.Network;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>Technique objects the server spawns: their initial values, delayed effects and the beam's streamed head.</summary>
public class NetworkTechniqueTests
{
    /// <summary>
    /// The delay is now minus stamp, held at zero: 10.0 - 9.5 waits 0.5 s, while 10.0 - 10.7 would
    /// be negative and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10.0, 9.5, 0.5)]
    [InlineData(10.0, 10.0, 0.0)]
    [InlineData(10.0, 10.7, 0.0)] // a stamp from the future (clock skew): at once
    public void Effects_wait_the_messages_age_and_run_at_once_when_it_is_not_positive(double now, double stamp, double delay) =>
        Assert.Equal(delay, NetworkTechnique.EffectDelay(now, stamp), 6);

    [Fact]
    public void The_renderer_settings_carry_their_colour_list_as_json_in_a_string()
    {
        // Item2 is itself a JSON array inside a string, so it takes a second parse. Malformed text
        // makes the method return false instead of throwing.
        Assert.True(NetworkTechnique.TryReadSettings("{\"Item1\":7,\"Item2\":\"[3,4]\",\"Item3\":1}", out int shape, out var colours, out int version));
        Assert.Equal((7, 1), (shape, version));
        Assert.Equal([3, 4], colours);
        Assert.False(NetworkTechnique.TryReadSettings("not json", out _, out _, out _));
    }

    private static EnergyBallNetworkTechnique Ball(TechniqueWorld w, double localNow)
    {
        var shape = TechniqueWorld.BallShape(9);
        shape.disposalSettings.Add(new TechniqueDisposalSettings { shapeVisualPreset = new ShapeVisualPreset { id = 1, animatorController = TechniqueArt.AnimatorKey("ball") } });
        // Shape 9 has to be in the database before Configure runs, because the settings string
        // below names it by that id.
        w.Settings.techniqueShapeDatabase.techniqueShapes.Add(shape);
        var o = SceneObject.Instantiate(new Template("ball", () =>
        {
            var b = new SceneObject("ball");
            var t = b.AddComponent<EnergyBallNetworkTechnique>();
            t.rendererController = TechniqueTemplates.Renderer(b.Transform, "Renderer");
            return b;
        }), Vector2.Zero);
        var ball = o.GetComponent<EnergyBallNetworkTechnique>()!;
        // Fixes the local clock, so that a message's age depends only on the stamp each test
        // passes in.
        ball.LocalTime = () => localNow;
        ball.Configure("{\"Item1\":9,\"Item2\":\"[60,72]\",\"Item3\":0}", 20, -1, new Vector2(-1, 0));
        return ball;
    }

    [Fact]
    public void A_ball_turned_left_is_mirrored_and_each_disposal_shows_its_effect_after_the_delay()
    {
        using var w = new TechniqueWorld();
        var ball = Ball(w, localNow: 5.0);
        Assert.Equal(new Vector2(-1, 1), ball.Transform.LocalScale);
        // The ball is configured with 20 degrees; mirroring the x axis turns the sign of the angle
        // as well.
        Assert.Equal(-20, ball.Transform.LocalRotation, 3);
        Assert.Equal([60, 72], ball.colors);

        // The age is 5.0 - 4.9 = 0.1 s, so the effect is still pending right after the call and
        // has run after the 0.2 s below.
        ball.Disposed(3, new Vector2(1, 1), new NetMessageInfo(0, 0, 4.9)); // 0.1 s old
        Assert.Equal(0, ball.Disposals);
        w.RunSeconds(0.2f);
        Assert.Equal(1, ball.Disposals);
        Assert.False(ball.rendererController!.SceneObject.ActiveSelf);
        // The stamp lies ahead of the local 5.0, so the delay is zero and the count rises within
        // the call itself.
        ball.Disposed(3, new Vector2(1, 1), new NetMessageInfo(0, 0, 6.0));
        Assert.Equal(2, ball.Disposals);
    }

    [Fact]
    public void A_disposal_effect_plays_its_looping_clip_once_and_goes()
    {
        using var w = new TechniqueWorld();
        var ball = Ball(w, localNow: 5.0);
        ball.Disposed(3, new Vector2(1, 1), new NetMessageInfo(0, 0, 5.0));
        // A stamp equal to the local time shows the effect at once, so it can be found without
        // running a frame. The filter leaves out the ball's own renderer.
        var effect = Assert.Single(w.World.Host.Scenes.FindAllActive<Kelvorn.Game.Look.Outfit.ShapeRendererController>(), c => c != ball.rendererController);
        float once = Kelvorn.Game.Look.Outfit.ShapeRendererController.OnePlaySeconds(effect.Animator?.Controller)!.Value;
        // A looping clip has no end of its own, so the effect has to be removed after the length
        // of one play.
        Assert.True(effect.Animator!.Controller!.States[0].Clip!.Loop);
        w.RunSeconds(once * 0.5f);
        Assert.False(effect.IsDestroyed);
        w.RunSeconds(once * 0.5f + 0.1f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_beam_head_jumps_to_its_first_state_then_glides_and_ignores_old_states()
    {
        using var w = new TechniqueWorld();
        var o = SceneObject.Instantiate(new Template("beam", NetworkTechniqueTemplates.BuildTrail), Vector2.Zero);
        var sync = o.GetComponent<TrailTechniqueNetworkSync>()!;
        var head = sync.headTransform!;
        // The first state places the head directly, leaving no distance to glide.
        sync.ApplyState(new Vector2(2, 1), 1.0, 1.05);
        Assert.Equal(new Vector2(2, 1), head.Position);
        Assert.Equal(0, sync.targetDistance);

        sync.ApplyState(new Vector2(12, 1), 1.0, 1.1); // the same stamp: dropped
        sync.Step(0.1f);
        Assert.Equal(new Vector2(2, 1), head.Position);

        sync.ApplyState(new Vector2(12, 1), 1.2, 1.25);
        // Half a second at 4.6 units per second moves the head 2.3 units, from 2 to 4.3.
        sync.Step(0.5f);
        Assert.Equal(2 + 4.6f * 0.5f, head.Position.X, 3); // far: full speed
        // Six seconds in total, far more than the remaining 7.7 units need at full speed, so an
        // overshoot would show.
        for (int i = 0; i < 300; i++) sync.Step(0.02f);
        Assert.InRange(head.Position.X, 11.9f, 12.0001f); // near: closes the gap without overshooting

        sync.ApplyState(head.Position, 2.0, 2.0);
        Assert.Equal(0, sync.targetDistance);
    }

    [Fact]
    public void A_line_texture_swap_advances_once_per_twelfth_of_a_second_even_after_a_long_frame()
    {
        using var w = new TechniqueWorld();
        var swap = new SceneObject("swap").AddComponent<LineRendererTextureSwap>();
        var art = TechniqueArt.Current;
        var frames = Enumerable.Range(0, 3).Select(i => art.Sprite(TechniqueArt.SpriteKey("beam_line", i))!).ToList();
        var line = swap.SceneObject.AddComponent<Kelvorn.Engine.Rendering.LineRenderer>();
        swap.Configure(line, new Kelvorn.Engine.Rendering.Material((Kelvorn.Engine.Rendering.ShaderSource?)null), frames);
        // 0.05 s is below 1/12 s (about 0.083), so the frame stays; the second step brings the sum
        // to 0.1 s and advances it.
        swap.Step(0.05f);
        Assert.Equal(0, swap.currentIndex);
        swap.Step(0.05f);
        Assert.Equal(1, swap.currentIndex);
        // A full second would cover twelve frames, yet the index moves by one and the timer
        // restarts at 0, dropping the excess.
        swap.Step(1.0f);
        Assert.Equal(2, swap.currentIndex);
        Assert.Equal(0, swap.timer);
    }

    [Fact]
    public void The_outfit_kind_draws_with_exactly_one_pooled_piece_and_gives_it_back_when_the_server_destroys_it()
    {
        using var w = new TechniqueWorld();
        var pool = Kelvorn.Game.Look.Outfit.OutfitPooling.Ensure();
        var o = SceneObject.Instantiate(new Template("piece", NetworkTechniqueTemplates.BuildOutfitPiece), Vector2.Zero);
        var technique = o.GetComponent<BaseNetworkTechnique>()!;
        technique.Configure("{\"Item1\":1,\"Item2\":\"[60,72]\",\"Item3\":0}");
        var piece = Assert.Single(technique.outfitComponents);
        Assert.Same(o.Transform, piece.Transform.Parent);
        Assert.Equal(BaseNetworkTechnique.SortingOrder, Assert.Single(piece.componentData).Renderer.SortingOrder);
        Assert.NotNull(piece.animator!.Controller);
        Assert.Equal([60, 72], technique.colors);

        technique.OnNetworkDestroy(o.GetComponent<Kelvorn.Network.Client.NetworkView>()!);
        // Destroying the object has to detach the piece and return it to the pool first; the pool
        // then hands out the same instance for id 1.
        Assert.Empty(technique.outfitComponents);
        Assert.NotSame(o.Transform, piece.Transform.Parent);
        Assert.Same(piece, pool.Get(1)); // the same piece serves the next one
    }
}
