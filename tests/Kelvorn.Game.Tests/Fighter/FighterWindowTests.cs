/*
 * Draws two dressed fighters through the real renderer and checks the pixels, once after a jump
 * onto the platform and once in the middle of a dash. Each test passes its whole scene to
 * LookWindow.Run and asserts on what comes back. Inside, the order is camera, scenery, spawning,
 * Dress, input and frames, then a draw into a render texture that RaylibCapture reads. Covered
 * turns a fighter's position into a pixel box with the same camera constants the scene was drawn
 * with, so a camera set up in any other way would make it look in the wrong place.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Tests.Look;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>A painted owner fighter jumping onto the one-way platform beside a proxy, drawn for real.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class FighterWindowTests
{
    private const int Width = 800, Height = 450;
    /// <summary>
    /// Half the height of the view in world units. With Height 450 the scale is 450 / 6 = 75 pixels
    /// a unit, so around CameraAt the picture shows x from about -3.3 to 7.3 and y from -1.4 to
    /// 4.6, which takes in every spawn point used here.
    /// </summary>
    private const float CameraSize = 3f;
    private static readonly Vector2 CameraAt = new(2, 1.6f);
    private static readonly Color Background = new(0.14f, 0.16f, 0.2f);
    private readonly LookWindow _window;

    public FighterWindowTests(LookWindow window) => _window = window;

    [Fact]
    public void TheOwnerJumpsOntoThePlatformFacingRightWhileTheProxyFacesLeft()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-fighter.png");
        // The host is disposed when this callback ends, so only plain values, the pixels and the
        // two positions, are carried out for the assertions.
        var (pixels, owner, proxy) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = CameraSize;
            camera.BackgroundColor = Background;
            camera.Transform.Position = CameraAt;
            Scenery(host);

            var p = FighterSpawner.SpawnOwner(FighterWorld.Values(1), new Vector2(0.5f, 0.05f), host: host);
            var o = FighterSpawner.SpawnProxy(FighterWorld.Values(2), new Vector2(5.5f, 0), host: host);
            Dress(host, p, 1);
            Dress(host, o, 2);
            // The proxy gets its facing and pose through its network handlers, not through a
            // controller; -1 turns it left, toward the side the owner comes from.
            o.OnFlipNetwork(-1);
            o.OnSynchronizeAnimation("idle");

            var cmd = p._controller!;
            host.StepFrames(10, 0.02f);
            // The run of 20 frames, 0.4 s, brings the owner closer to the platform's edge at x 2,
            // and the key stays held through the jump so that it keeps moving right in the air.
            cmd.OnMovement(1);
            host.StepFrames(20, 0.02f);
            cmd.InputJump();
            // CurrentJump is 1 from the jump until the landing, so the wait cannot end while the
            // owner is only just leaving the floor. Running out of the 120 steps does not throw
            // here; the height assertion below catches it.
            host.StepUntil(() => p.Grounded && p.ControllerJump!.CurrentJump == 0, 120, 0.02f);
            cmd.OnStopMovement(1);
            host.StepFrames(5, 0.02f);

            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                new RaylibRenderer(host).DrawWorld(host, Width, Height);
                EndTextureMode();
                return (RaylibCapture.ReadPixels(target, shot), p.Transform.Position, o.Transform.Position);
            }
            finally { UnloadRenderTexture(target); }
        });

        Assert.True(File.Exists(shot));
        // Both numbers are rounded to one decimal place, so the feet may be a few hundredths off
        // the platform's top.
        Assert.Equal(FighterWorld.PlatformTop, owner.Y, 1);
        Assert.InRange(owner.X, FighterWorld.PlatformLeft, FighterWorld.PlatformRight);
        // Both figures are painted where their fighters stand.
        Assert.True(Covered(pixels, owner) > 300, "the owner's figure is not drawn");
        Assert.True(Covered(pixels, proxy) > 300, "the proxy's figure is not drawn");
    }

    [Fact]
    public void TheOwnerDashesTowardTheProxyWhoHoldsItsGuard()
    {
        var shot = FighterLookScreenshotTests.ShotPath("kelvorn-fighter-dash-guard.png");
        var (pixels, owner, proxy, dashing) = _window.Run(() =>
        {
            using var host = LookContent.Host();
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.OrthographicSize = CameraSize;
            camera.BackgroundColor = Background;
            camera.Transform.Position = CameraAt;
            Scenery(host);

            var p = FighterSpawner.SpawnOwner(FighterWorld.Values(1), new Vector2(-2f, 0.05f), host: host);
            var o = FighterSpawner.SpawnProxy(FighterWorld.Values(2), new Vector2(5.5f, 0), host: host);
            Dress(host, p, 1);
            Dress(host, o, 2);
            o.OnFlipNetwork(-1);
            // This has to follow Dress, which ends by playing "idle" and would replace the guard
            // pose.
            o.OnSynchronizeAnimation(ControllerBlock.BlockAnimation);
            host.StepFrames(10, 0.02f);
            // The button flag is up only while InputAuxiliar runs, so the call starts a dash and
            // the following frames see the button released.
            p.RightButtonPressed = true;
            p._controller!.InputAuxiliar();
            p.RightButtonPressed = false;
            host.StepFrames(20, 0.02f);

            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                new RaylibRenderer(host).DrawWorld(host, Width, Height);
                EndTextureMode();
                // onDash is read together with the picture: after 20 frames, 0.4 s, the dash must
                // still be going on, or the shot would show another pose.
                return (RaylibCapture.ReadPixels(target, shot), p.Transform.Position, o.Transform.Position, p.onDash);
            }
            finally { UnloadRenderTexture(target); }
        });

        Assert.True(File.Exists(shot));
        Assert.True(dashing);
        Assert.True(owner.X > -1.2f, $"the dash did not carry the owner ({owner.X})");
        Assert.True(Covered(pixels, owner) > 300, "the dashing figure is not drawn");
        Assert.True(Covered(pixels, proxy) > 300, "the guarding figure is not drawn");
    }

    private static void Scenery(EngineHost host)
    {
        // The platform spans x 4 ± 2 and has its top at PlatformTop, matching the bounds in
        // FighterWorld. Its centre and width are written out here, so a change to PlatformLeft or
        // PlatformRight must be repeated. The floor runs from x -4 to 8, wider than the view.
        var world = new FighterWorldScenery();
        world.Box("floor", new Vector2(2, -0.5f), new Vector2(12, 1), FighterLayers.Ground, false, new Color(0.35f, 0.3f, 0.25f));
        world.Box("platform", new Vector2(4, FighterWorld.PlatformTop - 0.1f), new Vector2(4, 0.2f), FighterLayers.Branch, true, new Color(0.45f, 0.55f, 0.35f));
    }

    /// <summary>The scenery of the headless map, with a flat sprite over each box.</summary>
    private sealed class FighterWorldScenery
    {
        /// <summary>
        /// The 64 bytes are 4 × 4 pixels of four channels. At 4 pixels to the unit the sprite is
        /// one unit square, so a scale equal to the box's size covers the box exactly.
        /// </summary>
        private static readonly Sprite White = Sprite.FromTexture(new Texture("fighter-test/white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), 4, "white");

        public void Box(string name, Vector2 centre, Vector2 size, int layer, bool oneWay, Color colour)
        {
            var o = new SceneObject(name) { Layer = layer };
            o.Transform.Position = centre;
            var box = o.AddComponent<Kelvorn.Engine.Physics.BoxCollider2D>();
            box.Size = size;
            box.IsOneWay = oneWay;
            // The sprite sits on a child so that its scale does not also stretch the collider,
            // whose size is already in world units.
            var look = new SceneObject(name + " look");
            look.Transform.SetParent(o.Transform, false);
            look.Transform.LocalScale = size;
            var sprite = look.AddComponent<SpriteRenderer>();
            sprite.Sprite = White;
            sprite.Color = colour;
        }
    }

    /// <summary>
    /// Configures the renderers and plays "idle" only once the animators have loaded, throwing if
    /// that takes more than 30 steps. The wait steps the whole host, so dressing a second fighter
    /// also moves the first one on in time.
    /// </summary>
    internal static void Dress(EngineHost host, BasePlayerInstance fighter, int character)
    {
        var outfit = LookContent.Outfit(character, 0, 2, 0);
        var descriptions = outfit.Select(p => (IRendererProperty)OutfitDescriptions.Build(p, LookContent.Settings.shapeDatabase.GetDatabaseItem(p.ShapeId))!).ToList();
        var rc = fighter.Configuration!.rendererController!;
        rc.Configure(descriptions, fighter.ControllerTransform!.RendererObject);
        if (!host.StepUntil(() => rc.AlreadyLoaded, 30)) throw new InvalidOperationException("animators did not load");
        fighter.Animation!.Play("idle");
    }

    /// <summary>Pixels differing from the background in the 1.2 × 2 unit box over a fighter's feet.</summary>
    private static int Covered(byte[] rgba, Vector2 feet)
    {
        // Image rows count downward, so y0 is the head and y1 the feet. For feet at (5.5, 0) the
        // box is about x 617 to 707 and y 195 to 341. It starts 0.05 above the feet to leave out
        // the ground they stand on.
        float ppu = Height / (2 * CameraSize);
        int x0 = (int)((feet.X - 0.6f - CameraAt.X) * ppu + Width / 2f), x1 = (int)((feet.X + 0.6f - CameraAt.X) * ppu + Width / 2f);
        int y1 = (int)(Height / 2f - (feet.Y + 0.05f - CameraAt.Y) * ppu), y0 = (int)(Height / 2f - (feet.Y + 2f - CameraAt.Y) * ppu);
        int n = 0;
        // The clamps keep a box that crosses the picture's edge from reading outside the array;
        // one wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                int i = (y * Width + x) * 4;
                // The differences of the three colour channels are added up, and a sum of 24 or
                // less still passes as background. Alpha is ignored.
                if (Math.Abs(rgba[i] - Background.R8) + Math.Abs(rgba[i + 1] - Background.G8) + Math.Abs(rgba[i + 2] - Background.B8) > 24) n++;
            }
        return n;
    }
}
