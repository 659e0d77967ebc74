using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Techniques;

/// <summary>The hub of one pooled technique object: its parts and the identity of the cast it carries.</summary>
public class TechniqueComponent : Behaviour
{
    public int networkTechniqueId;
    public TechniqueCollider? techniqueCollider;
    public bool enable;
    public BaseSpecialArt? art;
    public TechniqueMovement? movement;
    public TechniqueConfiguration? configuration;

    public List<ColorObject> Colors { get; set; } = new();
    public BasePlayerInstance? UserInstance { get; set; }
    public TechniqueType Type { get; set; }

    /// <summary>Called every frame with the caster's position while the beam follows a flying caster.</summary>
    public Action<Vector2>? OnUserMovement { get; set; }

    /// <summary>The pool that made this object, which takes it back.</summary>
    public TechniquePooling? Pool { get; set; }

    public void SetChild(Transform? target) => Transform.SetParent(target, true);

    protected override void OnDestroy() => Pool?.RemoveTechnique(this);
}
