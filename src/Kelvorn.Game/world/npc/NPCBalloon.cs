/*
 * Ties one InteractableAction to a balloon: Configure fills and shows it, Trigger runs the bound
 * click, and Clear empties and hides it. The scene parts are optional, and a missing one is
 * skipped.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Npc;

/// <summary>An action balloon over an NPC: shown with its icon, and half transparent when it has nothing to do.</summary>
[Serializable]
public class NPCBalloon
{
    public SceneObject? rootObject;
    public SpriteRenderer? backgroundRenderer;
    public SpriteRenderer? iconRenderer;
    public Action? onClickEvent;

    /// <summary>
    /// True from Configure until Clear; NPCHandler tests it to pass over balloons not in use.
    /// </summary>
    public bool Initialized { get; private set; }

    public void Configure(InteractableAction action)
    {
        Initialized = true;
        onClickEvent = action.OnClickEvent;
        if (iconRenderer != null) iconRenderer.Sprite = action.IconData?.icon;
        rootObject?.SetActive(true);
        // An action without a click still shows, at alpha 0.5, and Trigger then does nothing.
        if (backgroundRenderer != null) backgroundRenderer.Color = Color.White with { A = action.OnClickEvent != null ? 1f : 0.5f };
    }

    public void Clear()
    {
        Initialized = false;
        if (iconRenderer != null) iconRenderer.Sprite = null;
        rootObject?.SetActive(false);
        onClickEvent = null;
    }

    public void Trigger() => onClickEvent?.Invoke();
}
