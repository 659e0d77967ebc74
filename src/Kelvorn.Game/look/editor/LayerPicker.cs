using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// A scrolling list of layer numbers; the chosen row is marked red and its number goes to the callback.
/// </summary>
public class LayerPicker : Behaviour
{
    public const float Spacing = 2;

    public TemplateLayerPickerManager? _template;
    public SceneObject? root;
    public bool initialized;
    public Action<int>? onSelect;
    public List<LayerPickerData> currentLayerData = new();
    private TemplateLayerPicker? _rowTemplate;
    private int _marked = -1;

    /// <summary>The row showing the marked layer, when it is in view.</summary>
    public TemplateLayerPicker? lastSelected => _marked >= 0 ? _template?.GetElement(_marked) : null;

    /// <summary>Position of the marked row; -1 when none is marked.</summary>
    public int MarkedPlacement => _marked;

    /// <summary>A picker of the given size at the parent's top left, with its list on a vertical scroll view.</summary>
    public static LayerPicker Create(Transform parent, Vector2 size, Vector2 topLeft)
    {
        var rt = UiBuild.At(UiBuild.Node("LayerPicker", parent), new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y), new Vector2(0, 1));
        UiBuild.ScrollView(rt, true, Spacing, UiBuild.PanelColor);
        var picker = rt.SceneObject.AddComponent<LayerPicker>();
        picker._template = rt.SceneObject.AddComponent<TemplateLayerPickerManager>();
        picker.root = rt.SceneObject;
        return picker;
    }

    public void Initialize(List<int> layers, Action<int>? onSelect)
    {
        if (_template == null) { Log.Write("LayerPicker has no list"); return; }
        if (initialized)
        {
            _template.Clear(null);
            _template.Disable();
        }
        this.onSelect = onSelect;
        _marked = -1;
        currentLayerData = layers.Select(l => new LayerPickerData(l)).ToList();
        _rowTemplate ??= BaseScrollRectElement.MakeTemplate<TemplateLayerPicker>(TemplateLayerPicker.Builder);
        _template.Init(_rowTemplate.ElementSize, Spacing, _rowTemplate, currentLayerData, OnClickRow);
        _template.Init();
        initialized = true;
        _template.SetInteractable(true);
        if (layers.Count == 0) return;
        int first = layers[0];
        onSelect?.Invoke(first);
        // The first layer number doubles as the position of the row marked at start.
        Mark(first);
        onSelect?.Invoke(first);
    }

    private void OnClickRow(LayerPickerData data, int placement) => SelectSlot(placement, false);

    public void SelectSlot(int placement, bool silent)
    {
        if (!silent) EditorSound.PlayButton();
        if (!Mark(placement)) return;
        onSelect?.Invoke(currentLayerData[placement].index);
    }

    private bool Mark(int placement)
    {
        Unmark();
        if (placement < 0 || placement >= currentLayerData.Count)
        {
            Log.Write("LayerPicker: no row at " + placement);
            return false;
        }
        _marked = placement;
        currentLayerData[placement].marked = true;
        _template?.GetElement(placement)?.Mark(true);
        return true;
    }

    private void Unmark()
    {
        if (_marked < 0) return;
        if (_marked < currentLayerData.Count) currentLayerData[_marked].marked = false;
        lastSelected?.Mark(false);
        _marked = -1;
    }

    /// <summary>Rows take taps or not; switching them off also clears the mark.</summary>
    public void EnableElements(bool on)
    {
        _template?.SetInteractable(on);
        if (!on) Unmark();
    }

    public void Active(bool on)
    {
        if (root != null && root.ActiveSelf != on) root.SetActive(on);
    }
}
