using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The pooled list of the layer picker's rows.</summary>
public class TemplateLayerPickerManager : SimplePooledScrollRect<LayerPickerData, TemplateLayerPicker>;
