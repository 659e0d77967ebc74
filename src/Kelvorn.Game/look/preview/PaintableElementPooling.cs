using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Look.Preview;

/// <summary>
/// The scene's shared pool of painted UI images for menu previews and editor icons. The first free
/// image is reused, else a new one is made; images are never destroyed.
/// </summary>
public class PaintableElementPooling : Singleton<PaintableElementPooling>
{
    private readonly List<PaintableElementUI> _elements = new();

    /// <summary>Sprite keys to sprites; the settings' sprite table, then the generated art's names, unless set.</summary>
    public Func<string, Sprite?> ResolveSprite { get; set; } = key =>
        (LookDatabases.HasSettings ? LookDatabases.Settings.spriteDatabase.GetSprite(key) : null) ?? LookArt.Current?.Sprite(key);

    public IReadOnlyList<PaintableElementUI> Elements => _elements;

    /// <summary>The scene's pool, made on first use when the scene has none.</summary>
    public static PaintableElementPooling Ensure() => Instance ?? new SceneObject("Paintable Elements", new RectTransform()).AddComponent<PaintableElementPooling>();

    private PaintableElementUI Take()
    {
        foreach (var e in _elements)
            if (e.avaiable && !e.IsDestroyed) return e;
        var obj = new SceneObject("PaintableElement", new RectTransform());
        obj.Transform.SetParent(Transform, false);
        obj.AddComponent<Image>();
        var element = obj.AddComponent<PaintableElementUI>();
        obj.SetActive(false);
        _elements.Add(element);
        return element;
    }

    /// <summary>One image per description under the parent, stacked so that higher orders draw on top; returned in description order.</summary>
    public List<PaintableElementUI> Pool(List<LayerDescription> descriptions, Transform parent)
    {
        var result = new List<PaintableElementUI>(descriptions.Count);
        foreach (var d in descriptions)
        {
            var e = Take();
            e.Transform.SetParent(parent, false);
            e.Initialize();
            e.Configure(d, ResolveSprite);
            result.Add(e);
        }
        // A stable sort: equal orders keep their description order.
        foreach (var e in result.OrderBy(e => e.OrderInLayer)) e.Transform.SetAsLastSibling();
        return result;
    }

    /// <summary>An editor icon: the additional sprites first, then the painted icon above them.</summary>
    public List<PaintableElementUI> GetPaintableElements((UIIcon Icon, Material Material, List<(string Property, Color Color)> Colors) painted, List<string> additionalIcons, Transform parent)
    {
        var result = new List<PaintableElementUI>(additionalIcons.Count + 1);
        foreach (var key in additionalIcons)
        {
            var e = Take();
            e.Initialize();
            e.ConfigureAdditionalIcon(ResolveSprite(key));
            e.Transform.SetParent(parent, false);
            result.Add(e);
        }
        var main = Take();
        main.Initialize();
        main.ConfigureIcon(painted.Icon, painted.Material, painted.Colors, ResolveSprite);
        main.Transform.SetParent(parent, false);
        result.Add(main);
        return result;
    }

    public void Dispose(PaintableElementUI element) => element.Dispose(Transform);

    /// <summary>Returns every image in use.</summary>
    public void Dispose()
    {
        foreach (var e in _elements)
            if (!e.avaiable) e.Dispose(Transform);
    }
}
