/*
 * Shows this object and refills its vertical list with the row template whose hash matches the
 * request.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>Fills a vertical button list from one of its named row templates.</summary>
public class DynamicTabBehavior : Behaviour
{
    [Serializable]
    public class Templates
    {
        public string hash = "";
        public VerticalButton? template;
    }

    public List<Templates> templates = new();
    public VerticalButtonHandler? _verticalHandler;

    public VerticalButtonHandler? VerticalHandler => _verticalHandler;

    public void RequestVertical(string hash, List<ButtonData> data, Action<ButtonData, int>? onClick)
    {
        SceneObject.SetActive(true);
        Templates? found = null;
        foreach (var t in templates)
            if (t.hash == hash) { found = t; break; }
        // An unknown hash stops here: the object is already active, but the list keeps its earlier
        // content.
        if (found?.template == null || _verticalHandler == null) return;
        if (_verticalHandler.Initialized)
        {
            _verticalHandler.Clear(null);
            _verticalHandler.Disable();
        }
        // This overload only stores the settings in the handler's fields, so it has to run before
        // the parameterless Init. Rows take their size from the template, with a spacing of 1.
        _verticalHandler.Init(found.template.ElementSize, 1, found.template, data, onClick);
        _verticalHandler.Init();
        _verticalHandler.UpdateElements();
    }

    public void SetInteractive(bool arg) => _verticalHandler?.SetInteractable(arg);

    public void Dispose() => SceneObject.SetActive(false);
}
