/*
 * Builds outfit pieces on a real engine host and checks their whole life: pooling, animator
 * loading, painting, tag lookup and return to the pool. A test usually describes pieces with
 * Description, passes them to RendererController.Configure, steps the host until the animators
 * have loaded, then reads the OutfitComponent objects it got back. Loading needs host steps, so
 * animation states are asserted after stepping. The later tests take pieces straight from a pool,
 * or drive ControllerOutfit on top of the same renderer controller. xUnit makes a new instance per
 * test, so each starts with its own host, figure and controller.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Tests.Look.Outfit;

/// <summary>Pooled pieces on a real host with the generated animators.</summary>
public class RuntimePieceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the figure is created,
    /// and the constructor adds the controller after both.
    /// </summary>
    private readonly EngineHost _host = LookContent.Host();
    private readonly SceneObject _figure = new("figure");
    private readonly RendererController _rc;

    public RuntimePieceTests() => _rc = _figure.AddComponent<RendererController>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fragment i gets order 10 × i, so three fragments have orders 0, 10 and 20, and each has a
    /// single "Right" pattern from preset 1. The colour list is read by position: a slot asking for
    /// position 0 paints colour 3. An empty animator key gives a piece that counts as loaded with a
    /// null controller.
    /// </summary>
    private static CustomRendererObject Description(int fragments, string animator, params string[] tags)
    {
        var list = Enumerable.Range(0, fragments).Select(i => new RendererFragment { orderInLayer = 10 * i, paintableObjects = { new("Right", LookContent.Settings.paintPresetDatabase.GetById(1)!) } }).ToList();
        return new CustomRendererObject(list, new List<int> { 3, 20, 40 }, new AssetReference(animator)) { tags = tags.ToList() };
    }

    private static readonly string Body = LookArtGenerator.PieceKey("body_1");
    private static readonly string Hair = LookArtGenerator.PieceKey("hair_1");

    [Fact]
    public void PiecesArePooledByChildCountAndReusedAfterDispose()
    {
        var first = _rc.Configure(new[] { Description(3, Body), Description(1, Hair) }, _figure.Transform);
        // The Id equals the number of children, one per fragment, and it is the key by which the
        // pool matches a later request.
        Assert.Equal(new[] { 3, 1 }, first.Select(p => p.Id));
        Assert.All(first, p => Assert.Same(_figure.Transform, p.Transform.Parent));
        Assert.Equal(new System.Numerics.Vector2(1, 1), first[0].Transform.LocalScale);
        _host.StepUntil(() => _rc.AlreadyLoaded, 10);
        _rc.Dispose();
        Assert.Empty(_rc.animationComponents);
        Assert.False(_rc.AlreadyLoaded);
        Assert.All(first, p => Assert.False(p.Initialized || p.SceneObject.ActiveSelf));

        // The two descriptions are swapped here, so reuse by position would hand back the wrong
        // pieces; matching by child count gives the one-child piece first.
        var again = _rc.Configure(new[] { Description(1, Hair), Description(3, Body) }, _figure.Transform);
        Assert.Same(first[1], again[0]);
        Assert.Same(first[0], again[1]);
    }

    [Fact]
    public void LoadCallbackRunsOnceWhenEveryPieceIsLoadedEvenWhenAnimatorsAreInMemory()
    {
        // The first build loads the animators; the second finds them in memory and completes inside Configure.
        foreach (var round in new[] { "cold", "warm" })
        {
            // The counter starts again in each round, so a callback left over from the cold round
            // could not make up for one missing in the warm round.
            int calls = 0;
            _rc.Configure(new[] { Description(2, Body), Description(1, Hair), Description(1, Body, "disableOnAwake") }, _figure.Transform, "", true, () =>
            {
                calls++;
                Assert.True(_rc.IsLoaded());
                Assert.Equal(3, _rc.animationComponents.Count);
            });
            // Both rounds step three frames: the cold one needs them for the load to finish, while
            // in the warm one they show that the callback does not run a second time.
            _host.StepFrames(3);
            Assert.Equal(1, calls);
            var hidden = _rc.animationComponents[2];
            Assert.False(hidden.SceneObject.ActiveSelf); // built inactive, yet counted as loaded
            Assert.True(hidden.RendererLoaded);
            Assert.True(_rc.AlreadyLoaded, round);
            // The pieces must be returned before the next round, otherwise the count of 3 checked
            // inside the callback would include the earlier ones.
            _rc.Dispose();
        }
    }

    [Fact]
    public void ALateLoadNeverWritesIntoAPieceBackInThePool()
    {
        var slow = new AnimatorController("slow");
        _host.Assets.RegisterAsset("test/slow", () => slow);
        var piece = Assert.Single(_rc.Configure(new[] { Description(1, "test/slow") }, _figure.Transform));
        _rc.Dispose(); // back to the pool before the load lands

        var other = new SceneObject("other").AddComponent<RendererController>();
        // This asks a different controller for one child, so the pool hands over the very piece
        // whose load is still pending. The empty animator key means any controller found on it
        // later could only come from the old request.
        var reused = Assert.Single(other.Configure(new[] { Description(1, "") }, other.Transform));
        Assert.Same(piece, reused);
        // These frames give the abandoned load time to land; the null controller afterwards shows
        // that its result was dropped.
        _host.StepFrames(3);
        Assert.Null(reused.animator!.Controller);
        Assert.True(reused.RendererLoaded);
    }

    [Fact]
    public void PaintingNeverTouchesThePresetsSharedMaterial()
    {
        var preset = LookContent.Settings.paintPresetDatabase.GetById(1)!;
        var template = preset.Shader;
        // ToList takes a snapshot, so the comparisons below are against the values from before
        // painting and not against the live collection.
        var before = template.Values.ToList();
        var piece = Assert.Single(_rc.Configure(new[] { Description(2, Body) }, _figure.Transform));
        var child = piece.componentData[0];
        Assert.NotSame(template, child.Renderer.SharedMaterial);
        // Slot _C0 takes position 0 of the list 3, 20, 40, which is colour 3, at tone 0.
        Assert.Equal(LookContent.Settings.colorDatabase.GetColor(3)!.GetTone(0), child.Renderer.SharedMaterial!.GetColor("_C0"));
        _rc.Dispose();
        // The child was fetched before Dispose, so it can still be inspected in the pool: its
        // painted material is gone while the preset keeps its template.
        Assert.Null(child.Renderer.SharedMaterial);
        Assert.Same(template, preset.Shader);
        Assert.Equal(before, template.Values.ToList());

        child.SetMaterial(template); // handing a shared material in and out leaves it as it was
        child.SetMaterial(null);
        Assert.Equal(before, template.Values.ToList());
    }

    [Fact]
    public void TagsFilterAndDisposeInBuildOrder()
    {
        var built = _rc.Configure(new[] { Description(1, Hair, "Cloth", "reverseShape"), Description(1, Hair, "Hair"), Description(1, Hair, "Boots_right", "reverseShape"), Description(1, Hair, "Aura") }, _figure.Transform);
        Assert.Equal(new[] { built[0], built[2] }, _rc.GetOutfitComponents("reverseShape"));
        var removed = _rc.DisposeOutfitComponentsByTag("reverseShape");
        Assert.Equal(new[] { built[2], built[0] }, removed); // scanned from the last
        // The untagged pieces keep their build order after the removal.
        Assert.Equal(new[] { built[1], built[3] }, _rc.animationComponents);
        Assert.All(removed, p => Assert.False(p.Initialized));
    }

    [Fact]
    public void ABodyStateReachesTheBodyAndLeavesEffectPiecesOnTheirLoopWithoutWarnings()
    {
        var built = _rc.Configure(new[] { Description(2, Body), Description(1, LookArtGenerator.PieceKey("aura")) }, _figure.Transform);
        _host.StepUntil(() => _rc.AlreadyLoaded, 10);
        // Capture begins after loading, so the log holds only what the state change and the two
        // frames after it write.
        using var log = new LogCapture();
        _rc.SetAnimation("dash");
        _host.StepFrames(2);
        Assert.True(built[0].animator!.IsInState("dash"));
        // The aura's animator stays in "play" because the request for "dash" does not apply to it,
        // and skipping it must not log a missing parameter.
        Assert.True(built[1].animator!.IsInState("play"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("parameter 'dash'", StringComparison.Ordinal));
    }

    /// <summary>The sprite each child of the piece shows, frame by frame, with a "run" trigger at frame 8.</summary>
    private List<string> Frames(OutfitComponent piece, int frames)
    {
        var shown = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            // The trigger is set before the step of frame 8, so samples 0 to 7 come before it and
            // sample 8 is the first that can react. Each sample joins the sprite names of the
            // children with "|", with "-" for a child that shows none.
            if (f == 8) _rc.SetAnimation("run");
            _host.Step(1f / 60f);
            shown.Add(string.Join("|", piece.componentData.Select(c => c.spriteRenderer!.Sprite?.Name ?? "-")));
        }
        return shown;
    }

    [Fact]
    public void APieceTurnedToItsOtherSideAndBackPlaysTheSameFramesAndAllocatesNothingOnceWarm()
    {
        // Two looks of two fragments each, as a piece and its other side are: loaded by building both once.
        var built = _rc.Configure(new[] { Description(2, Body), Description(2, LookArtGenerator.PieceKey("cloth_1")) }, _figure.Transform);
        _host.StepUntil(() => _rc.AlreadyLoaded, 10);
        var piece = built[0];
        var right = piece.animator!.Controller!;
        var left = built[1].animator!.Controller!;
        // The second piece serves only as the source of the other controller, so its own animator
        // is switched off.
        built[1].EnableAnimator(false);
        // Setting the controller it already has puts the first recording on the same footing as
        // the third, which also begins right after SetAnimator(right).
        piece.SetAnimator(right);
        var first = Frames(piece, 40);

        piece.SetAnimator(left);
        var other = Frames(piece, 40);
        Assert.NotEqual(first, other);
        piece.SetAnimator(right);
        Assert.Equal(first, Frames(piece, 40));

        // Side alternates every turn and every third turn jumps, so the pairings repeat after six:
        // left jump, right run, left run, right jump, left run, right run. Turns(6) therefore goes
        // through all four combinations before the measurement starts. A turn steps four frames.
        void Turns(int count)
        {
            for (int i = 0; i < count; i++)
            {
                piece.SetAnimator(i % 2 == 0 ? left : right);
                _host.Step(1f / 60f);
                _rc.SetAnimation(i % 3 == 0 ? "jump" : "run");
                _host.StepFrames(3, 1f / 60f);
            }
        }
        Turns(6);
        // This counter only grows and covers the current thread alone, so a garbage collection
        // cannot hide an allocation made during the 30 turns.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turns(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SparkGetsItsLevelTriggerAndTheAuraHidesWithItsSprites()
    {
        var fighter = _figure.AddComponent<ControllerOutfit>();
        fighter.rendererController = _rc;
        var spark = Description(1, LookArtGenerator.PieceKey("spark_power"), "SparkPower", "ignoreAnimation");
        var aura = Description(1, LookArtGenerator.PieceKey("aura"), "Aura", "ignoreAnimation", "disableOnAwake", "enableOnCharge");
        var built = _rc.Configure(new[] { spark, aura }, _figure.Transform);
        _host.StepUntil(() => _rc.AlreadyLoaded, 10);

        fighter.PowerTraining = () => null;
        fighter.Setup();
        _host.StepFrames(2);
        Assert.True(built[0].animator!.IsInState("v0")); // no power entry: no trigger

        fighter.PowerTraining = () => 3;
        // The aura is built hidden through "disableOnAwake". It is registered and IsCharging is
        // made true before Setup, which then reads both and leaves it enabled.
        fighter.RegisterOnChargeComponents(_rc.GetOutfitComponents("enableOnCharge"));
        fighter.IsCharging = () => true;
        fighter.Setup();
        _host.StepFrames(2);
        Assert.True(built[0].animator!.IsInState("v3"));
        Assert.True(fighter.AuraEnabled);
        Assert.True(built[1].SceneObject.ActiveSelf);

        fighter.ActiveAura(true);
        Assert.NotNull(built[1].componentData[0].Renderer.Sprite);
        fighter.ActiveAura(false);
        Assert.False(built[1].SceneObject.ActiveSelf);
        // Hiding clears the sprite as well as deactivating the object, so an old frame is not left
        // on the renderer.
        Assert.Null(built[1].componentData[0].Renderer.Sprite);

        // Disposing the fighter also empties the renderer controller assigned to it, not just its
        // own aura list.
        fighter.Dispose();
        Assert.Empty(_rc.animationComponents);
        Assert.Empty(fighter.auraComponents);
    }

    [Fact]
    public void ChildOrderAlphaAndRotationRules()
    {
        var piece = Assert.Single(_rc.Configure(new[] { Description(1, "") }, _figure.Transform));
        var child = piece.componentData[0];
        child.ConfigureRendererOrder(5, 2);
        // The expected order is 2 × 1000 + 5: the second argument counts in thousands and the
        // first is added.
        Assert.Equal(2005, child.Renderer.SortingOrder);
        child.targetColor = new Color(1, 0.5f, 0.5f);
        child.SetAlpha(0.5f);
        // SetAlpha keeps the red, green and blue of targetColor and replaces only the alpha;
        // SetBaseAlpha then goes back to the piece's own alpha, here 1.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), child.Renderer.Color);
        child.SetBaseAlpha();
        Assert.Equal(1f, child.Renderer.Color.A);

        piece.Transform.LocalRotation = 30;
        piece.ResetRotation();
        Assert.Equal(0, piece.Transform.LocalRotation);
        piece.ChangePattern("Left"); // no such pattern: unchanged
        Assert.Equal("Right", child.CurrentPattern);
    }

    [Fact]
    public void FragmentSettingsPaintTheChosenPatternElseTheFirst()
    {
        var piece = OutfitPooling.Ensure().Get(2);
        var preset = LookContent.Settings.paintPresetDatabase.GetById(3)!;
        // "Right" holds the preset's first slot and "Left" its fifth. With four tones to a colour,
        // the fifth slot, _C4, is tone 0 of position 1, so it paints colour 6 from the ids 5 and
        // 6, while _C0 paints colour 5.
        var patterns = SpritePainter.Teste(new[] { 5, 6 }, "", new List<CustomPaintableElement>
        {
            new("Right", preset.elements.Take(1).ToList()),
            new("Left", preset.elements.Skip(4).Take(1).ToList()),
        });
        var entry = SpritePainter.CreatePaintableElement(patterns, preset.Shader, 12, 0.5f);
        var onlyRight = SpritePainter.CreatePaintableElement(patterns.Take(1).ToList(), preset.Shader, 13, 1f);
        // "Left" is asked for, but the second child has only "Right" and falls back to its first
        // pattern, which is why its single colour is _C0.
        piece.Configure(new() { entry, onlyRight }, "Left");
        var colours = LookContent.Settings.colorDatabase;
        Assert.Equal((12, colours.GetColor(6)!.GetTone(0)), (piece.componentData[0].Renderer.SortingOrder, piece.componentData[0].Renderer.SharedMaterial!.GetColor("_C4")));
        Assert.Equal(("_C0", colours.GetColor(5)!.GetTone(0)), Assert.Single(piece.componentData[1].Colors));
        Assert.Equal(0.5f, piece.componentData[0].BaseAlpha);
    }

    [Fact]
    public void OneSidePiecesAreRegisteredByDirectionAndTakenOffThatSideOnly()
    {
        var fighter = _figure.AddComponent<ControllerOutfit>();
        Shape Side(int dir, bool reverse) => new() { localSettings = { visibleOnOneSide = { enabled = true, direction = dir }, reverseElement = { enabled = reverse } } };
        var left = new ControllerOutfit.PieceSettings(new List<int>(), 0, 0, ItemType.Eye_left, Side(-1, true), 0);
        var right = new ControllerOutfit.PieceSettings(new List<int>(), 0, 0, ItemType.Eye_right, Side(1, false), 0);
        // The third entry has a plain Shape with neither setting enabled, so it must appear in
        // neither list. The right eye is one-sided but not reversed, and faces the other
        // direction.
        fighter.ConfigureSettings(new[] { left, right, left with { Shape = new Shape() } });
        Assert.Equal(new[] { left }, fighter.ReverseElements);
        Assert.Equal(new[] { left }, fighter.GetOneSideElements(-1));

        var pool = OutfitPooling.Ensure();
        var eyeLeft = pool.Get(1);
        eyeLeft.Configure(ItemType.Eye_left);
        var eyeRight = pool.Get(1);
        eyeRight.Configure(ItemType.Eye_right);
        // The pieces are added by hand, so DisposeOneSideElements can link them to the settings
        // above only through their ItemType.
        fighter.outfitComponents.AddRange(new[] { eyeLeft, eyeRight });
        var gone = new List<OutfitComponent>();
        fighter.PieceDeregistered += gone.Add;
        fighter.DisposeOneSideElements(-1);
        Assert.Equal(new[] { eyeRight }, fighter.outfitComponents);
        Assert.Equal(new[] { eyeLeft }, gone);
        Assert.False(eyeLeft.Initialized);
        Assert.Same(eyeRight, fighter.GetInternalSlot(ItemType.Eye_right));
    }

    [Fact]
    public void SimplePiecesReuseTheFirstFreeOne()
    {
        var pool = new SceneObject("simple").AddComponent<SimpleOutfitComponentPooling>();
        var a = pool.Get();
        a.Configure(null);
        var b = pool.Get();
        Assert.NotSame(a, b);
        b.Configure(null);
        // The second piece is still in use, so the one just disabled is the first free one, and
        // Get returns it still inactive.
        pool.Disable(a);
        Assert.Same(a, pool.Get());
        Assert.False(a.SceneObject.ActiveSelf);
    }
}
