/*
 * Builds a plain main scene in code: a full-screen background, a greeting and a Managers object
 * whose CanvasManager is handed the new canvas. Build reads the nickname once, so a later sign-in
 * does not change the text.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core.Screens;

namespace Kelvorn.Game.Core.Startup;

/// <summary>The main scene until the lobby's front end stands in it: a backdrop that greets the signed-in player.</summary>
public static class EmptyMainScene
{
    public static readonly Color Background = Color.FromBytes(30, 44, 40);

    public static void Build()
    {
        var canvas = StartupLayout.NewCanvas("Main Canvas", 0);
        var root = canvas.RectTransform;
        StartupLayout.Stretch(StartupLayout.Child(root, "Background")).SceneObject.AddComponent(new Image { Color = Background, RaycastTarget = false });
        // Falls back to empty text when there is no signed-in user, which makes the title show the
        // game's name alone.
        string nickname = DBAuth.Instance?.User?.nickname ?? "";
        var title = StartupLayout.Place(StartupLayout.Child(root, "Greeting"), new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1000, 80));
        title.SceneObject.AddComponent(new Label
        {
            Text = nickname.Length > 0 ? "Kelvorn — " + nickname : "Kelvorn",
            FontSize = 56, Bold = true, Alignment = TextAnchor.MiddleCenter, Color = Color.FromBytes(250, 214, 96), RaycastTarget = false,
        });
        var managers = new SceneObject("Managers");
        managers.AddComponent<CanvasManager>().mainCanvas = canvas;
    }
}
