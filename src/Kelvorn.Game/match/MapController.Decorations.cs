using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Match;

/// <summary>The map's decorations that travel with the view (a sun, clouds): made under the camera when the map starts.</summary>
public partial class MapController
{
    /// <summary>Where a decoration sits under the camera's root.</summary>
    public static readonly Vector2 DecorationOffset = new(0, 3.5f);

    /// <summary>Templates of the decorations placed under the camera when the map starts.</summary>
    public List<Template> cameraBoundTemplates = new();

    private readonly List<SceneObject> _decorations = new();

    public IReadOnlyList<SceneObject> Decorations => _decorations;

    protected override void Start()
    {
        if (cameraBoundTemplates.Count == 0 || Camera.Main is not { } camera) return;
        var root = camera.Transform.Root;
        foreach (var template in cameraBoundTemplates)
        {
            var decoration = Host.Instantiate(template, root);
            decoration.Transform.LocalPosition = DecorationOffset;
            // They go with the map: a later map brings its own.
            decoration.AddComponent<GoesWithMap>().map = this;
            _decorations.Add(decoration);
        }
    }

    /// <summary>Removes its object once the map it decorates is gone.</summary>
    private sealed class GoesWithMap : Behaviour
    {
        public MapController? map;

        protected override void Update()
        {
            if (map is null or { IsDestroyed: true }) SceneObject.Destroy(SceneObject);
        }
    }
}
