using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for an object and everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, the controls under this group do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the elements under this group are invisible to the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one no longer apply.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of the groups on an object and its ancestors.</summary>
    public static void Resolve(SceneObject obj, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }
}
