/*
 * Builds the loading bar that LoadingBarController shows when the settings name no usable
 * template. Register offers the same Build as a template under the settings' key.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Startup;

/// <summary>The built-in loading-bar template: a dark track with a filled bar over it.</summary>
public static class LoadingBarTemplate
{
    public static readonly Color BarColor = Color.FromBytes(250, 190, 60);

    /// <summary>Registers the template under the settings' key unless something else stands there already.</summary>
    public static void Register(EngineHost host, string key)
    {
        // An existing template wins, so a second call changes nothing.
        if (string.IsNullOrEmpty(key) || host.Assets.TryGetTemplate(key, out _)) return;
        host.Assets.RegisterTemplate(key, new Template(key, Build));
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("Loading Bar", new RectTransform());
        var rt = (RectTransform)root.Transform;
        // The track is 253 by 13 units, 8 more each way than the full bar's 245 by 5.
        StartupLayout.Place(rt, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(LoadingBar.FullWidth + 8, 13));
        root.AddComponent(new Image { Color = Color.FromBytes(20, 20, 28), RaycastTarget = false });
        // Starts at zero width; LoadingBar.SetAmount widens it.
        var fill = StartupLayout.Place(StartupLayout.Child(rt, "Bar"), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(0, LoadingBar.Height));
        var image = fill.SceneObject.AddComponent(new Image { Color = BarColor, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, RaycastTarget = false });
        var bar = root.AddComponent<LoadingBar>();
        bar.bar_image = image;
        // Set here so that SetAmount works even before the bar's Start has run.
        bar.barRect = fill;
        return root;
    }
}
