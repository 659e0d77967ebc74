/*
 * Passes tab clicks from the transformation tab controller to the callback given to Initialize,
 * and shows or hides the window's scene object.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The customization menus' tab window of transformation outfits: its tabs report the chosen position.</summary>
public class TransformationCustomizationHandler : Behaviour, IWindow
{
    public TransformationTabController? transformationTabController;
    public Action<int>? onSelectTransformation;
    public int windowId;

    public int WindowId => windowId;

    public void Initialize(Action<int>? onSelect)
    {
        onSelectTransformation = onSelect;
        // The controller must be assigned before this call, or clicks are not routed. The lambda
        // reads the field at click time, so a later callback takes effect.
        if (transformationTabController != null) transformationTabController.onClickEvent = position => onSelectTransformation?.Invoke(position);
    }

    public void Configure() => transformationTabController?.Configure();

    public void EnableWindow(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data) { }
}
