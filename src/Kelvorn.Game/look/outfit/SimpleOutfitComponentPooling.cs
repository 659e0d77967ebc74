using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The pool of light pieces: the first free one, else a new one from the template.</summary>
public class SimpleOutfitComponentPooling : Singleton<SimpleOutfitComponentPooling>
{
    public Transform? content;
    public Template template = SimpleOutfitComponent.CreateTemplate();
    public List<SimpleOutfitComponent> components = new();
    public SimpleOutfitComponent? componentReference;

    /// <summary>The scene's pool, made on first use when the scene has none.</summary>
    public static SimpleOutfitComponentPooling Ensure() => Instance ?? new SceneObject("SimpleOutfitComponentPooling").AddComponent<SimpleOutfitComponentPooling>();

    public SimpleOutfitComponent Get()
    {
        var c = components.Find(x => !x.Enabled && !x.IsDestroyed);
        if (c == null)
        {
            c = Host.Instantiate(template, content ?? Transform).GetComponent<SimpleOutfitComponent>()!;
            components.Add(c);
        }
        componentReference = c;
        return c;
    }

    public void Disable(List<SimpleOutfitComponent> list) { foreach (var c in list) Disable(c); }

    public void Disable(SimpleOutfitComponent component) => component.Disable(content ?? Transform);
}
