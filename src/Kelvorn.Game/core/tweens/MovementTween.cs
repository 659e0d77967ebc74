/*
 * Moves a rect between two anchored positions: Initialize fixes the run's two ends from the open
 * flag, Execute interpolates between them, and Dispose flips the flag so that the next run goes
 * back. Initialize has to come before Execute, which reads only the stored ends; a position
 * overridden during a run therefore counts from the next one.
 */
using System.Numerics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Tweens;

/// <summary>
/// Slides a rectangle between its start (closed) and end (open) anchored positions. Opening activates
/// the object first; closing deactivates it and puts the rectangle back at (0, 0).
/// </summary>
public class MovementTween : BaseSimpleTween
{
    public SimpleTweenType type;
    public bool openned;
    public RectTransform? rect;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public Vector2 previousEndPosition;
    public Vector2 _startPosition;
    public Vector2 _endPosition;

    public SimpleTweenType Type => type;
    public RectTransform? Rect => rect;
    public bool Openned => openned;
    public Vector2 StartPosition => startPosition;
    public Vector2 EndPosition => endPosition;

    public Vector2 GetStartPosition() => openned ? endPosition : startPosition;

    public Vector2 GetEndPosition() => openned ? startPosition : endPosition;

    public void OverridePosition(Vector2 startPosition, Vector2 endPosition)
    {
        type = SimpleTweenType.Movement;
        previousEndPosition = this.endPosition;
        this.startPosition = startPosition;
        this.endPosition = endPosition;
    }

    /// <summary>
    /// Remembers one earlier end only: with end A, overriding to B and then C makes
    /// ResetEndPosition return to B, not A.
    /// </summary>
    public void OverrideEndPosition(Vector2 pos)
    {
        previousEndPosition = endPosition;
        endPosition = pos;
    }

    public void ResetEndPosition() => endPosition = previousEndPosition;

    public void OverrideRect(RectTransform rect) => this.rect = rect;

    public override void Initialize()
    {
        if (!openned) SceneObject.SetActive(true);
        _startPosition = GetStartPosition();
        _endPosition = GetEndPosition();
    }

    public override void Execute(float normalizedValue)
    {
        float n = Math.Clamp(normalizedValue, 0, 1);
        // From (0, 0) to (200, 0), progress 0.25 gives (50, 0).
        if (rect != null) rect.AnchoredPosition = _startPosition + (_endPosition - _startPosition) * n;
    }

    public override void Dispose()
    {
        bool wasOpen = openned;
        openned = !openned;
        // A run that has just opened stops here, keeping the object active and the rect at its
        // end.
        if (!wasOpen) return;
        SceneObject.SetActive(false);
        if (rect != null) rect.AnchoredPosition = Vector2.Zero;
    }
}
