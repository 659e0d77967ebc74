using System.Collections;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;

namespace Kelvorn.Game.World;

/// <summary>A spot's visual cue: shown while the fighter stands in the spot, hidden at once or after a fade when it leaves.</summary>
public class InteractableAnimation : Behaviour
{
    /// <summary>The tag of the cue's pending hides on the host's scheduler.</summary>
    public const string RoutineTag = "InteractableAnimation";
    public const string OutTrigger = "Out";

    public bool useFadeOut;
    public float fadeOutDelay;
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public Routine? routine;

    private Sprite? _sprite;

    protected override void Awake() => _sprite = spriteRenderer?.Sprite;

    public void Trigger(bool show)
    {
        if (show)
        {
            // A pending hide from the last exit would take the cue away while the fighter stands here again.
            StopPending();
            if (spriteRenderer != null && spriteRenderer.Sprite == null) spriteRenderer.Sprite = _sprite;
            if (animator != null) animator.Enabled = true;
            SceneObject.SetActive(true);
            return;
        }
        if (!useFadeOut)
        {
            Hide();
            return;
        }
        StopPending();
        routine = Host.Routines.Start(RoutineTag, HideAfter(fadeOutDelay));
        animator?.SetTrigger(OutTrigger);
    }

    private void StopPending()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        routine = null;
        if (!IsDestroyed) Hide();
    }

    private void Hide()
    {
        if (animator != null) animator.Enabled = false;
        if (spriteRenderer != null)
        {
            _sprite = spriteRenderer.Sprite ?? _sprite;
            spriteRenderer.Sprite = null;
        }
        SceneObject.SetActive(false);
    }
}
