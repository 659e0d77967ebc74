/*
 * Plays the tap game and the essence game through the motor's own entry points and checks scoring,
 * the end of a game, leaving it, and the layout under a banner. Open starts a game whose callback
 * raises _reached, so that counter tells how often a game reported its target. Tests then act on
 * the panel or on an essence and run frames, because points arrive only after an effect has flown.
 * The level and target rules are also compared with the backend's, since both sides must agree on
 * them.
 */
using System.Numerics;
using Kelvorn.Backend.Endpoints;
using Kelvorn.Engine;
using Kelvorn.Game.World.Training;
using TrainingKind = Kelvorn.Game.World.Training.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The two training games on their panel, headless on a fixed 0.02 s clock.</summary>
public sealed class TrainingMotorTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly EngineHost _host = new();
    private readonly TrainingMotor _motor;
    private int _reached;

    public TrainingMotorTests()
    {
        _motor = TrainingMotor.Ensure(_host);
    }

    public void Dispose() => _host.Dispose();

    private void Run(int frames) => _host.StepFrames(frames, Frame);

    private void Open(TrainingKind kind, int target)
    {
        _motor.Open(target, 1, () => _reached++, kind);
        // 0.4 s lets the panel come up, yet is short enough that the essence game has produced
        // only its first essence.
        Run(20);
    }

    /// <summary>
    /// A missing record counts as level 1, while index 10 gives level 11 and a target of 32. The
    /// backend computes target and key on its own, so a change to the client's formula alone fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 12)]
    [InlineData(10, 11, 32)]
    [InlineData(11, 12, 46)]
    [InlineData(23, 24, 106)]
    [InlineData(35, 36, 190)]
    [InlineData(49, 50, 310)]
    public void TheLevelIsTheRecordsIndexPlusOneAndTheTargetGrowsWithItAsTheBackendCountsIt(int? index, int level, int target)
    {
        Assert.Equal(level, TrainingRules.Level(index));
        Assert.Equal(target, TrainingRules.Target(level));
        Assert.Equal(TrainingCheck.Target(level), TrainingRules.Target(level));
        foreach (int attribute in new[] { 1, 3 }) Assert.Equal(TrainingCheck.Key(attribute, target), AttributeTraining.GenerateKey(attribute, target));
    }

    [Fact]
    public void TenQuickTapsScoreTenAsTheirEffectsArriveATapBesideCostsAPointNeverBelowNoneAndTheTargetEndsItOnce()
    {
        Open(TrainingKind.Power, 12);
        var ui = _motor.UI!;
        Assert.True(ui.button_image!.SceneObject.ActiveSelf);
        Assert.False(ui.trainingCircle!.SceneObject.ActiveSelf);
        // With no points yet, a miss must leave the count at 0 and not take it to -1.
        ui.OnClickInvalid();
        Assert.Equal(0, _motor.CurrentPoints);

        var spots = new HashSet<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            spots.Add(ui.button_image.RectTransform.AnchoredPosition);
            ui.OnClick();
            // One frame between taps is shorter than an effect's flight, so several are in the air
            // together and the score lags behind the taps.
            Run(1);
        }
        Assert.True(spots.Count > 5, "the target does not move after a tap");
        Assert.True(_motor.CurrentPoints < 10, "the effects arrived at once");
        Assert.True(_motor.Pool!.InUse > 1, "no two effects flew at the same time");
        // 1.2 s is enough for the last effects to land; the pool then has none in use and the
        // score has caught up at ten.
        Run(60);
        Assert.Equal(10, _motor.CurrentPoints);
        Assert.Equal(0, _motor.Pool.InUse);
        Assert.Contains("(10/12)", ui.progress_text!.Text);
        Assert.Equal(10f / 12, ui.amount_image!.FillAmount, 3);
        ui.OnClickInvalid();
        Assert.Equal(9, _motor.CurrentPoints);

        // The miss left 9 points, so these three taps reach exactly 12. The wait after each lets
        // its point arrive before the next tap.
        for (int i = 0; i < 3; i++)
        {
            ui.OnClick();
            Run(40);
        }
        Assert.Equal(1, _reached);
        Assert.False(_motor.Initialized);
        Assert.False(ui.SceneObject.ActiveSelf);
        Assert.Equal(0, ui.amount_image.FillAmount);
        // Closed, the panel takes no more taps.
        ui.OnClick();
        Run(40);
        Assert.Equal(1, _reached);
    }

    [Fact]
    public void FourEssencesComeASecondApartADropOutsideTheCircleStaysAndOneInsideScoresAndIsReplaced()
    {
        Open(TrainingKind.Energy, 12);
        Assert.Single(_motor.essences);
        // With the 0.4 s from Open this makes 3.4 s: essences at about 0, 1, 2 and 3 s give four,
        // and the count stays at that limit.
        Run(150);
        Assert.Equal(TrainingMotor.Essences, _motor.essences.Count);
        foreach (var e in _motor.essences)
        {
            var p = e.LocalPosition;
            Assert.True(MathF.Abs(p.X) >= 90 && MathF.Abs(p.X) < 240 && p.X == MathF.Floor(p.X), $"an essence at {p}");
        }

        var outside = _motor.essences[0];
        // The edge itself is outside: a drop at 60 misses where one at 59 scores.
        outside.SetPosition(60, 0);
        outside._dragDrop!.EndDrag();
        Run(30);
        Assert.Equal(0, _motor.CurrentPoints);
        Assert.Contains(outside, _motor.essences);
        Assert.Equal(new Vector2(60, 0), outside.LocalPosition);

        // Just inside the drop square's corner, wherever a banner shown by an earlier test has moved it.
        var inside = _motor.essences[1];
        inside.SetPosition(59, 59 - _motor.bannerOffset / 2);
        inside._dragDrop!.EndDrag();
        // The essence leaves the list at the drop, before its point is counted; 40 frames later
        // the point is in and a new essence has filled the gap.
        Assert.DoesNotContain(inside, _motor.essences);
        Run(40);
        Assert.Equal(1, _motor.CurrentPoints);
        Assert.Equal(TrainingMotor.Essences, _motor.essences.Count);
    }

    [Fact]
    public void BackPutsEverythingAwayAndReportsNothing()
    {
        Open(TrainingKind.Energy, 12);
        // Leaving after 2.4 s means essences are in play, so the empty list below shows that they
        // were really cleared.
        Run(100);
        _motor.UI!.OnClickBack();
        Run(20);
        Assert.Empty(_motor.essences);
        Assert.Equal(0, _motor.Pool!.InUse);
        Assert.False(_motor.Initialized);
        Assert.Equal(0, _reached);
        Assert.False(_motor.UI.SceneObject.ActiveSelf);
        // The next start runs afresh.
        Open(TrainingKind.Power, 12);
        Assert.True(_motor.Initialized);
        Assert.True(_motor.UI.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The drop square reaches 60 to each side with its edges excluded, and its centre sinks by
    /// half the offset. For an offset of 50 the centre is at -25, so a Y of 34 is inside and 35 is
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(90, 720, 50)]
    public void ABannerMovesThePanelsTopAndTheDropSquareDownByItsShare(float bannerPixels, float screen, float offset)
    {
        Kelvorn.Engine.UI.UiSystem.Of(_host).ScreenSize = new Vector2(1280, screen == 0 ? 720 : screen);
        _motor.SetUpBanner(bannerPixels > 0, bannerPixels);
        Assert.Equal(offset, _motor.bannerOffset, 3);
        Assert.True(_motor.IsCorrectPosition(new Vector2(59, 59 - offset / 2)));
        Assert.False(_motor.IsCorrectPosition(new Vector2(0, 60 - offset / 2)));
        Assert.False(_motor.IsCorrectPosition(new Vector2(-60, -offset / 2)));
    }
}
