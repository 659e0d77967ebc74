using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The pooled list of the colour picker's rows.</summary>
public class TemplateColorPickerManager : SimplePooledScrollRect<ColorObject, TemplateColorPicker>;
