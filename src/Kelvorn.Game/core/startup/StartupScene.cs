using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Tweens;

namespace Kelvorn.Game.Core.Startup;

/// <summary>The first scene: title, status line, the five-step bar, the transition fade and the driver.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static readonly Color Background = Color.FromBytes(24, 28, 52);

    /// <summary>How long the dialogs take to fade in or out.</summary>
    public const float DialogFadeTime = 0.3f;

    /// <summary>
    /// What the window shows while the program starts its servers, makes its art and reads its settings: the
    /// scene's background and title alone, so that the scene takes over without a jump. Destroy it once the scene loads.
    /// </summary>
    public static Canvas BuildLoading() => Cover("Loading Canvas");

    private static Canvas Cover(string name)
    {
        var canvas = StartupLayout.NewCanvas(name, 0);
        var root = canvas.RectTransform;
        StartupLayout.Stretch(StartupLayout.Child(root, "Background")).SceneObject.AddComponent(new Image { Color = Background, RaycastTarget = false });
        var title = StartupLayout.Place(StartupLayout.Child(root, "Title"), new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 140));
        title.SceneObject.AddComponent(new Label { Text = "Kelvorn", FontSize = 110, Bold = true, Alignment = TextAnchor.MiddleCenter, Color = Color.FromBytes(250, 214, 96), RaycastTarget = false });
        return canvas;
    }

    /// <summary>Builds the scene's objects; returns the driver so the caller can give it its hooks.</summary>
    public static PrePatcherMenuController Build(string version)
    {
        var canvas = Cover("Startup Canvas");
        var root = canvas.RectTransform;

        var status = StartupLayout.Place(StartupLayout.Child(root, "Status"), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(700, 40));
        var statusLabel = status.SceneObject.AddComponent(new Label { FontSize = 24, Alignment = TextAnchor.MiddleCenter, Color = Color.White, RaycastTarget = false });

        var tips = StartupLayout.Place(StartupLayout.Child(root, "Tips"), new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(900, 30));
        var tipsLabel = tips.SceneObject.AddComponent(new Label { FontSize = 16, Alignment = TextAnchor.MiddleCenter, Color = Color.FromBytes(170, 170, 190), RaycastTarget = false });

        var versionRt = StartupLayout.Place(StartupLayout.Child(root, "Version"), new Vector2(0, 0), new Vector2(10, 8), new Vector2(300, 22));
        versionRt.SceneObject.AddComponent(new Label { Text = "v" + version, FontSize = 14, Alignment = TextAnchor.LowerLeft, Color = Color.FromBytes(180, 180, 190), RaycastTarget = false });

        var barObject = LoadingBarTemplate.Build();
        barObject.Transform.SetParent(root, false);
        StartupLayout.Place((RectTransform)barObject.Transform, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(LoadingBar.FullWidth + 8, 13));
        var bar = barObject.GetComponent<LoadingBar>()!;

        var fade = StartupLayout.Stretch(StartupLayout.Child(root, "Transition"));
        var fadeImage = fade.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0), RaycastTarget = false });
        var tween = fade.SceneObject.AddComponent<AlphaTween>();
        tween.image = fadeImage;
        tween.maxAlpha = 1f;

        var managers = new SceneObject("Managers");
        managers.AddComponent<SimpleTweenMotor>().timeOfTravel = DialogFadeTime;
        var generics = managers.AddComponent<GenericsManager>();
        generics.sceneTransactionTween = tween;
        var canvases = managers.AddComponent<CanvasManager>();
        canvases.mainCanvas = canvas;

        var driver = managers.AddComponent<PrePatcherMenuController>();
        driver.loadingText = statusLabel;
        driver.tipsText = tipsLabel;
        driver.loadingBar = bar;
        driver.configureCharacter = StartupServices.ConfigureCharacter;
        return driver;
    }
}
