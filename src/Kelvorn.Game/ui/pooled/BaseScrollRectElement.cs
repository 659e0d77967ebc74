using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Pooled;

/// <summary>
/// Base of list rows. A row template is a built row kept hidden; <see cref="source"/> is the builder
/// that rows are made from, and the template's layout element gives the row size.
/// </summary>
public abstract class BaseScrollRectElement : Behaviour
{
    public bool horizontal;
    public Template? source;

    public float ElementSize
    {
        get
        {
            var layout = SceneObject.GetComponent<LayoutElement>();
            if (layout == null) return 0;
            return horizontal ? layout.MinWidth : layout.MinHeight;
        }
    }

    /// <summary>Builds a row template from its builder: hidden, and remembering the builder for new rows.</summary>
    public static T MakeTemplate<T>(Template builder) where T : BaseScrollRectElement
    {
        var obj = EngineHostCurrent().Instantiate(builder);
        var row = obj.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{builder.Name}' has no {typeof(T).Name}.");
        row.source = builder;
        obj.SetActive(false);
        return row;
    }

    private static Kelvorn.Engine.EngineHost EngineHostCurrent() => Kelvorn.Engine.EngineHost.Current;
}
