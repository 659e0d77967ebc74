/*
 * Checks the radar chart's corners and the cloud's flight against figures worked out by hand. The
 * chart is tested first as pure geometry and then as a component that listens to a Stats object.
 * The cloud is built on a canvas by a helper and moved by stepping the engine host in slices of
 * 0.02 seconds, so its timing does not depend on the real clock. Animation progresses only when
 * Step is called.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.Menus.Radar;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>The stats radar's shape and the cloud's moves, stepped on a fixed clock.</summary>
public sealed class RadarAndCloudTests : IDisposable
{
    /// <summary>
    /// In-memory preferences keep the tests off the disk. xUnit creates a new instance of the class
    /// for each test case, so each has its own host, which Dispose ends.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The radius is 145 * amount / 20: 10 gives 72.5, and 30 gives 217.5, so amounts above 20 are
    /// not clamped to the chart's edge.
    /// </summary>
    public static TheoryData<int, float> Corners => new()
    {
        { 20, 145f },
        { 0, 0f },
        { 10, 72.5f },
        { 30, 217.5f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void EachCornerLiesOnItsSpokeAt145TimesTheStatOverTwenty(int amount, float radius)
    {
        var corners = UI_StatsRadarChart.Corners(new Stats(amount, amount, amount, amount, amount));
        Assert.Equal(Vector2.Zero, corners[0]);
        for (int k = 1; k <= 5; k++)
        {
            // Corner 0 is the centre, and each later corner turns a fifth of a circle, or 72
            // degrees. For k = 2 the angle is -72 degrees, which gives about (0.951, 0.309) times
            // the radius: right of the centre and a little above it.
            float angle = -72f * (k - 1) * MathF.PI / 180f;
            var expected = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * radius;
            Assert.True(Vector2.Distance(expected, corners[k]) < 0.01f, $"corner {k}: {corners[k]}");
        }
        // Clockwise from the top: defense is to the right.
        if (radius > 0) Assert.True(corners[2].X > 0);
    }

    [Fact]
    public void TheChartRedrawsOnChangesThroughTheStatsOnly()
    {
        var obj = new SceneObject("Chart", new RectTransform());
        var chart = obj.AddComponent<UI_StatsRadarChart>();
        chart.radarMeshCanvasRenderer = obj.AddComponent<MeshGraphic>();
        var stats = new Stats(20, 0, 20, 0, 20);
        chart.SetStats(stats);
        Assert.Equal(UI_StatsRadarChart.Triangles, chart.radarMeshCanvasRenderer.Triangles);
        Assert.Equal(Vector2.Zero, chart.radarMeshCanvasRenderer.Vertices[2].Position);
        // Changing the single stat bypasses the Stats object, so the chart is not told and the
        // defense corner stays at the centre. Setting the same 20 through Stats right after moves
        // it out to 145.
        stats.defenseStat.SetStartStatAmount(20);
        Assert.Equal(Vector2.Zero, chart.radarMeshCanvasRenderer.Vertices[2].Position);
        stats.SetStatAmount(Stats.Type.Defense, 20);
        Assert.Equal(145f, chart.radarMeshCanvasRenderer.Vertices[2].Position.Length(), 2);
        // An unknown type reads and changes attack.
        stats.IncreaseStatAmount((Stats.Type)9);
        Assert.Equal(21, stats.attackStat.GetStatAmount());
    }

    /// <summary>
    /// The values fit -4 * depth * t * (1 - t). With depth 10, t = 0.25 gives -7.5 and t = 0.5 the
    /// full -10, while both ends lie on the straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -10f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, -7.5f)]
    public void AMoveSagsBelowTheStraightLineByItsDepthAtTheMiddle(float t, float sag)
    {
        var p = CloudMovement.ArcPoint(new Vector2(0, 0), new Vector2(100, 0), t, 10);
        Assert.Equal(100 * t, p.X, 3);
        Assert.Equal(sag, p.Y, 3);
    }

    /// <summary>
    /// The content has to be assigned before Initialize, and the movement exists only after it. The
    /// fixed seed is set before any Intro, so the start height drawn there is the same in each run.
    /// </summary>
    private (CloudController Controller, CloudMovement Movement) Cloud()
    {
        var canvas = new SceneObject("Canvas", new RectTransform()).AddComponent(new Canvas());
        var controller = UiBuild.Node("Clouds", canvas.Transform).SceneObject.AddComponent<CloudController>();
        controller.content = canvas.Transform;
        controller.Initialize();
        var movement = controller.Movement!;
        movement.random = new Random(3);
        return (controller, movement);
    }

    private void Step(float seconds)
    {
        // 1.1 seconds become 55 steps. Rounding before the cast keeps a product just under a whole
        // number from losing a step.
        for (int i = 0; i < (int)MathF.Round(seconds * 50); i++) _host.Step(0.02f);
    }

    [Fact]
    public void TheCloudFliesInThenBobsAroundItsRestingPointUntilItLeaves()
    {
        var (_, movement) = Cloud();
        bool arrived = false;
        movement.Intro(() => arrived = true);
        Assert.Equal(-500f, movement.startPosition.X);
        Assert.InRange(movement.startPosition.Y, -100, 99);
        Step(1.1f);
        Assert.True(arrived);
        Step(3f);
        Assert.True(movement.Moving, "the cloud stopped bobbing");
        // The bob reaches up to 10 on each axis, so the furthest point is the diagonal, about
        // 14.1, with 1.5 of slack on top.
        Assert.True(Vector2.Distance(movement.imgRect!.AnchoredPosition, movement.introPivotPosition) <= 10 * MathF.Sqrt(2) + 1.5f);

        // Leaving mid-bob: from where it is to the target, then the callback.
        bool left = false;
        movement.Exit(new Vector2(100, 250), () => left = true);
        Step(1.1f);
        Assert.True(left);
        Assert.Equal(new Vector2(100, 250), movement.imgRect.AnchoredPosition);
        // A further second is stepped after the callback to show that the bobbing does not start
        // again once the cloud has left.
        Step(1f);
        Assert.False(movement.Moving);

        // A second intro starts where the first one did.
        var first = movement.startPosition;
        movement.Intro(null);
        Assert.Equal(first, movement.startPosition);
    }
}
