using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Techniques;

/// <summary>A helper figure standing beside the caster while a technique runs.</summary>
public class CharacterHelper : Behaviour
{
    public Kelvorn.Engine.Animation.Animator? animator;
    public OutfitComponent? effectComponent;

    /// <summary>Stands at local (-0.4, 0) of its parent, the caster's renderer object.</summary>
    public void SetPosition(Vector3 position, int direction)
    {
        Transform.LocalPosition = Vector2.Zero;
        Transform.LocalPosition += new Vector2(-0.4f, 0);
    }

    public void Dispose()
    {
        if (effectComponent == null) return;
        Transform.LocalRotation = 0;
        effectComponent = null;
    }
}

/// <summary>Makes helper figures: a new copy of the template every time, mirrored for a figure facing left.</summary>
public class CharacterHelperPooling : Behaviour
{
    public Template template = new("CharacterHelper", () =>
    {
        var o = new SceneObject("CharacterHelper");
        var r = o.AddComponent<Kelvorn.Engine.Rendering.SpriteRenderer>();
        r.SortingLayerName = Kelvorn.Game.Look.LookSortingLayers.Ensure();
        r.Sprite = TechniqueArt.Current.Sprite(TechniqueArt.SpriteKey("ring", 0));
        o.AddComponent<CharacterHelper>();
        return o;
    });

    public static CharacterHelperPooling Of(EngineHost host) => SceneSingleton<CharacterHelperPooling>.Of(host, "CharacterHelperPooling");

    public CharacterHelper Pool(Vector2 position, int direction)
    {
        var o = Host.Instantiate(template, Vector2.Zero);
        o.Transform.LocalScale = new Vector2(direction, 1);
        return o.GetComponent<CharacterHelper>()!;
    }
}
