using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Base of every element of the modal dialog: its root object, its rectangle and its height.</summary>
public abstract class BaseFlexibleElement : Behaviour
{
    public SceneObject? objectReference;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        objectReference ??= SceneObject;
        rectTransform ??= Transform as RectTransform;
    }

    /// <summary>The minimum height of the element's layout element, 0 without one.</summary>
    public virtual float Height()
    {
        try
        {
            return SceneObject.GetComponent<LayoutElement>()?.MinHeight ?? 0;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>Shows the root when it is hidden.</summary>
    protected void ShowRoot()
    {
        var root = objectReference ?? SceneObject;
        if (!root.ActiveSelf) root.SetActive(true);
    }
}
