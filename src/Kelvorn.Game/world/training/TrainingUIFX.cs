/*
 * Serves two roles with one reusable image. As an effect it is given a target by Configure and
 * moved by EasyUpdate once the pool has registered it; as an essence it is left unregistered and
 * dragged through its DragDrop. Disable returns it to the pool from either role.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.World.Training;

/// <summary>A pooled image of the training panel: a flying score effect, or a draggable energy essence.</summary>
public class TrainingUIFX : Behaviour, IEasyUpdate
{
    public const float DefaultSize = 26, Arrive = 0.04f;

    public Image? image;
    public RectTransform? rectTransform;
    public float speed;
    public DragDrop? _dragDrop;
    /// <summary>
    /// The pool's sign that the image is in use; while false, Get may hand it out.
    /// </summary>
    public bool Initialized;
    public Action? onReachPosition;
    public Vector2 targetPosition;
    public bool IsSizeOverrided;

    public Vector2 LocalPosition => rectTransform?.AnchoredPosition ?? Vector2.Zero;

    public void ConfigureRenderer(Color colour) { if (image != null) image.Color = colour; }

    /// <summary>
    /// The flag tells Disable to restore the default size, so an essence's 45 does not carry over
    /// to a later 26 wide effect.
    /// </summary>
    public void OverrideSize(float x, float y)
    {
        if (rectTransform != null) rectTransform.SizeDelta = new Vector2(x, y);
        IsSizeOverrided = true;
    }

    public void Configure(float speed, Vector2 target, Action? onReach)
    {
        this.speed = speed;
        targetPosition = target;
        onReachPosition = onReach;
        Initialized = true;
        EnableButton(true);
    }

    public void SetPosition(float x, float y) { if (rectTransform != null) rectTransform.AnchoredPosition = new Vector2(x, y); }

    public void EnableButton(bool on) => SceneObject.SetActive(on);

    /// <summary>
    /// Drops the callback so that no arrival is reported afterwards. The colour stays as it was, so
    /// each user sets its own.
    /// </summary>
    public void Disable()
    {
        Initialized = false;
        onReachPosition = null;
        EnableButton(false);
        if (IsSizeOverrided && rectTransform != null) rectTransform.SizeDelta = new Vector2(DefaultSize, DefaultSize);
        IsSizeOverrided = false;
    }

    /// <summary>Flies straight to the target at its speed, never past it; at the target it reports the arrival.</summary>
    public void EasyUpdate()
    {
        if (rectTransform == null) return;
        var p = rectTransform.AnchoredPosition;
        var d = targetPosition - p;
        float step = speed * Host.Time.DeltaTime, length = d.Length();
        // At speed 900 and a frame of 0.02 seconds the step is 18: from 100 away it leaves 82,
        // from 10 away it lands on the target. The test also covers a distance of zero, which must
        // not be divided by.
        rectTransform.AnchoredPosition = length <= step ? targetPosition : p + d / length * step;
        // Repeats on each update spent at the target, so the callback has to disable the effect,
        // as TrainingMotor's does.
        if (Vector2.Distance(rectTransform.AnchoredPosition, targetPosition) <= Arrive) onReachPosition?.Invoke();
    }

    public static TrainingUIFX Create(Transform parent)
    {
        var node = UiBuild.At(UiBuild.Node("Training FX", parent), new Vector2(0.5f, 0.5f), new Vector2(DefaultSize, DefaultSize));
        var fx = node.SceneObject.AddComponent<TrainingUIFX>();
        fx.rectTransform = node;
        fx.image = UiBuild.Panel(node, Color.White);
        fx._dragDrop = node.SceneObject.AddComponent<DragDrop>();
        // Starts undraggable, inactive and free; an essence has dragging enabled when it is
        // requested.
        fx._dragDrop.isDraggable = false;
        node.SceneObject.SetActive(false);
        return fx;
    }
}
