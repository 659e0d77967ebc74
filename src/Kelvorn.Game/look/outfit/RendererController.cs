using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// Builds a figure's pieces from renderer descriptions, tracks when their animators have arrived and
/// gives them back to the pool. The pieces are all registered before any animator is asked for, and
/// the load callback runs once per Configure, when every piece of the figure is loaded.
/// </summary>
public class RendererController : Behaviour
{
    public List<OutfitComponent> animationComponents = new();

    public bool AlreadyLoaded { get; set; }

    private OutfitPooling Pool => OutfitPooling.Ensure();

    public List<OutfitComponent> Configure(IReadOnlyList<IRendererProperty> descriptions, Transform? parent, string colorHash = "", bool enableAnimator = true, Action? onLoadRenderers = null)
    {
        var built = new List<OutfitComponent>(descriptions.Count);
        foreach (var d in descriptions)
        {
            var patterns = SpritePainter.CreatePatterns(d);
            var piece = Pool.Get(d.RendererFragments.Count);
            piece.SetParent(parent);
            piece.SetScale(1, 1, 0);
            piece.Configure(patterns, 1f);
            piece.EnableRenderer(true);
            piece.SetTags(d.Tags);
            animationComponents.Add(piece);
            built.Add(piece);
            if (d.Tags.Contains("disableOnAwake")) piece.Active(false);
        }
        bool fired = false;
        void Step()
        {
            AlreadyLoaded = IsLoaded();
            if (!AlreadyLoaded || fired) return;
            fired = true;
            onLoadRenderers?.Invoke();
        }
        for (int i = 0; i < built.Count; i++) built[i].CreateHandle(descriptions[i].AssetReferenceAnimator, enableAnimator, Step);
        if (built.Count == 0) Step();
        return built;
    }

    public void Dispose()
    {
        Pool.Dispose(animationComponents);
        AlreadyLoaded = false;
    }

    public void Dispose(OutfitComponent piece) => animationComponents.Remove(piece);

    public List<OutfitComponent> DisposeOutfitComponentsByTag(string tag)
    {
        var removed = new List<OutfitComponent>();
        for (int i = animationComponents.Count - 1; i >= 0; i--)
        {
            var p = animationComponents[i];
            if (!p.HasTag(tag)) continue;
            Pool.Disable(p);
            animationComponents.RemoveAt(i);
            removed.Add(p);
        }
        return removed;
    }

    public List<OutfitComponent> GetOutfitComponents(string tag) => FilterOutfitComponents(animationComponents, tag);

    public static List<OutfitComponent> FilterOutfitComponents(List<OutfitComponent> list, string tag) => list.FindAll(p => p.HasTag(tag));

    public bool IsLoaded()
    {
        foreach (var p in animationComponents) if (!p.RendererLoaded) return false;
        return true;
    }

    /// <summary>Fires the trigger on every piece's animator that has it: effect pieces (auras, sparks) play their own loop and have none of the body's triggers.</summary>
    public void SetAnimation(string trigger)
    {
        foreach (var p in animationComponents)
            if (p.animator is { } animator && animator.HasParameter(trigger)) animator.SetTrigger(trigger);
    }

    public void EnableAnimations() { foreach (var p in animationComponents) p.EnableAnimator(true); }

    public void DisableAnimations() { foreach (var p in animationComponents) p.EnableAnimator(false); }
}
