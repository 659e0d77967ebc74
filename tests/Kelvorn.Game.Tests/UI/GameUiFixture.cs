using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.UI;

/// <summary>
/// A host with a main canvas (one unit per pixel, 800 x 600), the canvas registry, the tween runner
/// (fades of 0.1 s) and the global holder whose settings the windows read.
/// </summary>
internal sealed class GameUiFixture : IDisposable
{
    public readonly EngineHost Host = new();
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;
    public readonly CanvasManager Canvases;
    public readonly SimpleTweenMotor Motor;
    public readonly StaticComponents Holder;
    private readonly LocalizationStore _store = TranslateHandler.Store;

    public GameUiFixture(float width = 800, float height = 600)
    {
        Ui = UiSystem.Of(Host);
        Ui.ScreenSize = new Vector2(width, height);
        Ui.TextMeasurer = new FixedTextMeasurer();
        var root = new SceneObject("Canvas", new RectTransform());
        Canvas = root.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize, ScaleFactor = 1 });
        Canvases = new SceneObject("Canvases").AddComponent<CanvasManager>();
        Canvases.mainCanvas = Canvas;
        Motor = new SceneObject("Motor").AddComponent<SimpleTweenMotor>();
        Motor.timeOfTravel = 0.1f;
        Holder = new SceneObject("Holder").AddComponent<StaticComponents>();
        StaticComponents.instance = Holder;
        Ui.RebuildLayouts();
    }

    public Lua Lua => Holder.lua;

    public FlexibleWindow AddFlexibleWindow() => new SceneObject("Dialog").AddComponent<FlexibleWindow>();

    /// <summary>Enough frames for a fade (0.1 s) and its completion.</summary>
    public void Fade() => Host.StepFrames(10);

    public void Frame() => Host.Step(1f / 60f);

    public void Dispose()
    {
        StaticComponents.instance = null;
        TranslateHandler.Store = _store;
        FlexibleWindow.instance = null;
        Host.Dispose();
    }
}
