/*
 * Builds the cloud on first use and afterwards only switches it on and off. Initialize has to come
 * first: it instantiates the cloud and a separate target point, finds or adds the cloud's mover
 * and hands it both rects, and CloudMovement then flies the one to the other. Content and Movement
 * read through the cloud, so they are null until it exists. Templates set beforehand are used as
 * they are; otherwise defaults built in code take their place.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Menus.Cloud;

/// <summary>Creates the cloud that carries the figure on the customization screens, and shows or hides it.</summary>
public class CloudController : Behaviour
{
    public Template? cloudTemplate;
    public Template? targetTemplate;
    public Transform? content;
    public Cloud? cloud;
    public bool Initialized;

    public Cloud? Cloud => cloud;
    public Transform? Content => cloud?.content;
    public CloudMovement? Movement => cloud?.cloudMovement;

    /// <summary>Makes the cloud and its target point on first use; later calls only show it.</summary>
    public void Initialize()
    {
        // The flag alone is not enough: it stays true after the cloud is destroyed, so a dead
        // cloud falls through and is built again.
        if (Initialized && cloud is { IsDestroyed: false })
        {
            Configure();
            return;
        }
        // The main canvas is preferred, then the content field, then this object's own transform,
        // so there is a parent even without a canvas manager.
        var canvas = (Transform?)CanvasManager.Instance?.MainCanvas?.Transform ?? content ?? Transform;
        var made = Host.Instantiate(cloudTemplate ??= DefaultCloud(), canvas);
        var target = Host.Instantiate(targetTemplate ??= DefaultTarget(), content ?? canvas);
        cloud = made.GetComponent<Cloud>();
        if (cloud == null) return;
        cloud.cloudMovement ??= made.GetComponent<CloudMovement>() ?? made.AddComponent<CloudMovement>();
        cloud.cloudMovement.Initialize((RectTransform)made.Transform, (RectTransform)target.Transform);
        Initialized = true;
    }

    public void Configure() => cloud?.SceneObject.SetActive(true);

    public void Dispose() => cloud?.SceneObject.SetActive(false);

    public void Request() { }

    /// <summary>
    /// Shared by all puffs, so the plate is drawn once.
    /// </summary>
    private static Sprite? s_puff;

    private static Sprite Puff => s_puff ??= ThemeArt.Row(new Color(0.93f, 0.95f, 1f, 1f));

    private static Template DefaultCloud() => new("Cloud", () =>
    {
        var rt = UiBuild.At(UiBuild.Node("Cloud"), new Vector2(0.5f, 0.5f), new Vector2(260, 70));
        // Three puffs over a flat base, all from the theme's rounded plate.
        foreach (var (x, y, w, h) in new[] { (0f, -12f, 260f, 44f), (-70f, 8f, 110f, 60f), (20f, 16f, 130f, 70f), (90f, 4f, 90f, 50f) })
        {
            var puff = UiBuild.At(UiBuild.Node("Puff", rt), new Vector2(0.5f, 0.5f), new Vector2(w, h), new Vector2(x, y));
            var image = UiBuild.Panel(puff, Color.White);
            image.Sprite = Puff;
            image.RaycastTarget = false;
        }
        // The figure's feet on the cloud's top.
        var content = UiBuild.At(UiBuild.Node("Content", rt), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 118));
        var cloud = rt.SceneObject.AddComponent<Cloud>();
        cloud.content = content;
        // Attached here already, so the search in Initialize matters only for a template that
        // lacks a mover.
        cloud.cloudMovement = rt.SceneObject.AddComponent<CloudMovement>();
        return rt.SceneObject;
    });

    /// <summary>
    /// Zero size and no image: only its position is used, as the end of each arc.
    /// </summary>
    private static Template DefaultTarget() => new("Cloud Target", () => UiBuild.At(UiBuild.Node("Cloud Target"), new Vector2(0.5f, 0.5f), Vector2.Zero).SceneObject);
}
