using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Core.Pooling;

/// <summary>
/// A pooled vertical list: rows made from a row template under a scroll content, inactive rows reused
/// first, and the content sized from the rows in use.
/// </summary>
public abstract class BasePoolingController<T> : Behaviour where T : Component
{
    public List<(T component, IPoolingObject pooling)> Components = new();
    public T? template;
    /// <summary>Builds a new row; by default a row is made by building the template's object again.</summary>
    public Template? rowTemplate;
    public RectTransform? content;
    public float spacing = 2f;
    public float templateHeight;

    public RectTransform? Content => content;

    protected override void Awake() => ReadTemplateHeight();

    /// <summary>Reads the row template's minimum layout height.</summary>
    public void ReadTemplateHeight()
    {
        var layout = template?.SceneObject.GetComponent<LayoutElement>();
        if (layout != null) templateHeight = layout.MinHeight;
    }

    public T GetComponent(int index) => Components[index].component;

    public T Pool() => (T)(object)Get();

    public IPoolingObject Get()
    {
        for (int i = 0; i < Components.Count; i++)
            if (!Components[i].pooling.Active) return Components[i].pooling;
        return Create();
    }

    /// <summary>Makes a new row under the content; the caller's row set-up marks it active.</summary>
    public IPoolingObject Create()
    {
        if (rowTemplate == null) throw new InvalidOperationException($"{GetType().Name} has no row template.");
        var obj = Host.Instantiate(rowTemplate);
        if (content != null) obj.Transform.SetParent(content, false);
        var component = obj.GetComponent<T>() ?? throw new InvalidOperationException($"Row template has no {typeof(T).Name}.");
        var pooling = obj.GetComponent<IPoolingObject>() ?? throw new InvalidOperationException("Row template has no pooling object.");
        Components.Add((component, pooling));
        return pooling;
    }

    /// <summary>Frees every row, active or not, last first.</summary>
    public void Dispose()
    {
        for (int i = Components.Count - 1; i >= 0; i--) Components[i].pooling.Dispose();
    }

    /// <summary>Puts a foreign panel among the rows: last, or right after the content's first child.</summary>
    public void InjectTransform(Transform t, bool setAsLastSibling)
    {
        if (content == null) return;
        t.SetParent(content, false);
        if (setAsLastSibling) t.SetAsLastSibling();
        else t.SetSiblingIndex(1);
    }

    /// <summary>
    /// Rows in use × row height, plus the spacing between them once they fill the content's current
    /// height. With no row in use no spacing is added (it would be negative).
    /// </summary>
    public float GetCalculedContentHeight(float additionalHeight)
    {
        int count = 0;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i].pooling.Active) count++;
        float height = templateHeight * count;
        float contentHeight = content?.Rect.Height ?? 0;
        int fits = templateHeight > 0 ? (int)MathF.Floor(contentHeight / templateHeight) : 0;
        if (count >= fits && count > 0) height += spacing * (count - 1);
        return height + additionalHeight;
    }

    public void ConfigureContentSize(params float[] additionalHeight)
    {
        float h = GetCalculedContentHeight(0);
        for (int i = 0; i < additionalHeight.Length; i++) h += additionalHeight[i];
        if (content == null) return;
        content.AnchoredPosition = System.Numerics.Vector2.Zero;
        content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, h);
    }
}
