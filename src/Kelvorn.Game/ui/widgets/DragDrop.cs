/*
 * Moves a UI element with the pointer and hands its resting position to OnEndDragEvent. The
 * pointer events pass through to Drag and EndDrag, and both do nothing while dragging is disabled
 * or no RectTransform is known.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>An element the pointer can drag; reports where it was dropped.</summary>
public class DragDrop : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public Canvas? canvas;
    public RectTransform? rectTransform;
    public Action<Vector2>? OnEndDragEvent;
    public bool isDraggable = true;

    protected override void Awake() => rectTransform ??= Transform as RectTransform;

    public void Configure(Canvas rootCanvas) => canvas = rootCanvas;

    public void Enable(bool arg) => isDraggable = arg;

    public void OnBeginDrag(PointerEventData data) { }

    public void OnPointerDown(PointerEventData data) { }

    public void OnDrag(PointerEventData data) => Drag(data.Delta);

    public void OnEndDrag(PointerEventData data) => EndDrag();

    /// <summary>Moves by a pointer movement in screen pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!isDraggable || rectTransform == null) return;
        // Pixels are divided by the canvas scale to get canvas units: at scale 2, a delta of (10,
        // 4) moves the element by (5, -2). A missing canvas, or a scale of zero or less, counts as
        // 1, so the division stays valid.
        float scale = canvas?.ScaleFactor ?? 1f;
        if (scale <= 0) scale = 1;
        // Screen y grows downwards, canvas y upwards.
        rectTransform.AnchoredPosition += new Vector2(screenDelta.X, -screenDelta.Y) / scale;
    }

    public void EndDrag()
    {
        if (isDraggable && rectTransform != null) OnEndDragEvent?.Invoke(rectTransform.AnchoredPosition);
    }
}
