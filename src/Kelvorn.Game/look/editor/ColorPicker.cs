using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>
/// A scrolling list of colour-table swatches: some positions left out, some colours brought to the front.
/// Rows start without taps until <see cref="EnableElements"/> switches them on.
/// </summary>
public class ColorPicker : Behaviour
{
    public const float Spacing = 2;

    public TemplateColorPickerManager? _templateController;
    public SceneObject? root;
    private TemplateColorPicker? _rowTemplate;

    public bool Initialized { get; private set; }

    public ColorDatabase? ColorTable { get; set; }

    private ColorDatabase Table => ColorTable ?? LookDatabases.Colors;

    /// <summary>The colours the rows show, in order.</summary>
    public IReadOnlyList<ColorObject> Colors => _templateController?.ElementData ?? (IReadOnlyList<ColorObject>)Array.Empty<ColorObject>();

    public static ColorPicker Create(Transform parent, Vector2 size, Vector2 topLeft)
    {
        var rt = UiBuild.At(UiBuild.Node("ColorPicker", parent), new Vector2(0, 1), size, new Vector2(topLeft.X, -topLeft.Y), new Vector2(0, 1));
        UiBuild.ScrollView(rt, true, Spacing, UiBuild.PanelColor);
        var picker = rt.SceneObject.AddComponent<ColorPicker>();
        picker._templateController = rt.SceneObject.AddComponent<TemplateColorPickerManager>();
        picker.root = rt.SceneObject;
        return picker;
    }

    /// <summary>
    /// The table without the ignored positions (removed from the last listed to the first, each against the
    /// list as it stands) and without colours hidden from palettes, then the inserted positions put in front
    /// one after the other, so the last listed comes first.
    /// </summary>
    public List<ColorObject> Build(List<int>? ignoreColors, List<int>? insertColors)
    {
        var colors = Table.colorList.ToList();
        if (ignoreColors != null)
            for (int i = ignoreColors.Count - 1; i >= 0; i--)
            {
                int p = ignoreColors[i];
                if (p < 0 || p >= colors.Count) { Log.Write("ColorPicker: ignored position " + p + " is out of range"); continue; }
                colors.RemoveAt(p);
            }
        colors.RemoveAll(c => c.disableOnColorPallet);
        if (insertColors != null)
            foreach (var p in insertColors)
            {
                var c = p >= 0 ? Table.GetColor(p) : null;
                if (c == null) { Log.Write("ColorPicker: inserted position " + p + " is out of range"); continue; }
                colors.Insert(0, c);
            }
        return colors;
    }

    public void Initialize(Action<ColorObject, int>? onSelectColor, List<int>? ignoreColors, List<int>? insertColors)
    {
        if (_templateController == null) { Log.Write("ColorPicker has no list"); return; }
        if (Initialized && _templateController.Initialized)
        {
            _templateController.Clear(null);
            _templateController.Disable();
        }
        var colors = Build(ignoreColors, insertColors);
        _rowTemplate ??= BaseScrollRectElement.MakeTemplate<TemplateColorPicker>(TemplateColorPicker.Builder);
        _templateController.Init(_rowTemplate.ElementSize, Spacing, _rowTemplate, colors, onSelectColor);
        _templateController.Init();
        _templateController.SetInteractable(false);
        Initialized = true;
    }

    public void EnableElements(bool on) => _templateController?.SetInteractable(on);

    /// <summary>Switches the rows' taps, noting who asked.</summary>
    public void Enable(bool on, string origin)
    {
        Log.Write("ColorPicker " + (on ? "enabled" : "disabled") + " by " + origin);
        EnableElements(on);
    }

    public void Active(bool on)
    {
        if (root != null && root.ActiveSelf != on) root.SetActive(on);
    }
}
