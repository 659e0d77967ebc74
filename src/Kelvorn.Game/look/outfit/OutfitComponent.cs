/*
 * Drives one drawn piece by passing calls on to its children, with child k taking entry k of a
 * per-fragment list. Initialize opens a hand-out, CreateHandle brings in the animator controller,
 * and the Configure forms set materials, orders and colours. Initialize has to run before
 * CreateHandle, because it raises the generation and so discards a load already under way. The
 * children keep their own patterns, colours and base alpha, which ChangePattern, RePaint and
 * SetBaseAlpha later work from. Disable(parent) closes the hand-out.
 */
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// A pooled outfit piece: child renderers (child k draws fragment k) and one animator whose controller
/// is loaded on demand. Each hand-out gets a new generation, so a load that lands after the piece went
/// back to the pool is dropped instead of writing into a piece that now belongs to someone else.
/// </summary>
public class OutfitComponent : Behaviour
{
    public int Identification;
    public List<OutfitComponentChild> componentData = new();
    public Animator? animator;
    public ItemType outfitType;
    public List<string> Tags = new();
    /// <summary>
    /// True from Initialize until Disable(parent); the plain Disable leaves it set.
    /// ControllerOutfit drops pieces from its charge and reverse lists once this is false.
    /// </summary>
    public bool Initialized;
    /// <summary>Number of child renderers; the pool key.</summary>
    public int Id;
    public int UniqueId;
    public bool RendererLoaded;
    public string CurrentPattern = "";
    public List<(Material? Material, int Order, List<(string Hash, List<(string Property, Color Color)> Colors)> Patterns, float Alpha)> FragmentSettings = new();
    public List<RendererObject> patterns = new();

    private int _generation;

    /// <summary>Bumped on every hand-out and return; loads remember the one they were asked in.</summary>
    public int Generation => _generation;

    /// <summary>A template of a piece with the given number of children, named "c0", "c1"... for the clips.</summary>
    public static Template CreateTemplate(int childCount) => new("OutfitComponent" + childCount, () =>
    {
        var root = new SceneObject("Outfit" + childCount);
        var piece = root.AddComponent<OutfitComponent>();
        piece.Id = childCount;
        piece.animator = root.AddComponent<Animator>();
        for (int i = 0; i < childCount; i++)
        {
            var child = new SceneObject("c" + i);
            child.Transform.SetParent(root.Transform, false);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.SortingLayerName = LookSortingLayers.Ensure();
            var c = child.AddComponent<OutfitComponentChild>();
            c.spriteRenderer = sr;
            piece.componentData.Add(c);
        }
        return root;
    });

    public void Initialize()
    {
        // A load asked for in generation 5 finds 7 after one return and one new hand-out, so its
        // result is ignored.
        _generation++;
        Initialized = true;
        RendererLoaded = false;
        SceneObject.SetActive(true);
    }

    /// <summary>Asks for the animator controller; when it arrives for this hand-out: loaded, assigned, animator on or off, then the callback.</summary>
    public void CreateHandle(AssetReference reference, bool enableAnimator, Action? onLoadComplete)
    {
        int generation = _generation;
        // Without a valid reference there is nothing to wait for: the callback runs before this
        // method returns, and the animator and enableAnimator are left out of it.
        if (!reference.IsValid)
        {
            RendererLoaded = true;
            onLoadComplete?.Invoke();
            return;
        }
        Host.Assets.Managed.GetOrLoad(reference.Key, asset =>
        {
            // A stale load also skips onLoadComplete, so a caller cannot count on one callback per
            // request.
            if (generation != _generation || IsDestroyed) return;
            RendererLoaded = true;
            if (animator != null)
            {
                // An asset that is null or of another type gives a null controller, yet the piece
                // still counts as loaded and the callback runs.
                animator.Controller = asset as AnimatorController;
                animator.Enabled = enableAnimator;
            }
            onLoadComplete?.Invoke();
        });
    }

    public void Configure(List<List<RendererObject>> patternLists, float alpha)
    {
        // Stops at the shorter list, so surplus children keep what they had. Each child stores its
        // whole list for ChangePattern and starts on the first pattern.
        for (int k = 0; k < componentData.Count && k < patternLists.Count; k++) componentData[k].Configure(patternLists[k], alpha);
    }

    public void Configure(List<RendererObject> patterns, float alpha)
    {
        // Applies one pattern per child but does not fill the children's own pattern lists, which
        // are what ChangePattern searches.
        this.patterns = patterns;
        for (int k = 0; k < componentData.Count && k < patterns.Count; k++) componentData[k].SetPattern(patterns[k], alpha);
    }

    public void Configure(Material? material, int sortingOrder)
    {
        foreach (var c in componentData) { c.SetMaterial(material); c.SetOrderInLayer(sortingOrder); }
    }

    public void Configure(Material? material, AnimatorController? controller, int sortingOrder)
    {
        Configure(material, sortingOrder);
        SetAnimator(controller);
    }

    public void Configure(List<(Material? Material, int Order, List<(string Hash, List<(string Property, Color Color)> Colors)> Patterns, float Alpha)> settings, string currentPattern)
    {
        FragmentSettings = settings;
        CurrentPattern = currentPattern;
        for (int k = 0; k < componentData.Count && k < settings.Count; k++)
        {
            var (material, order, list, alpha) = settings[k];
            var child = componentData[k];
            // The material goes in before the colours: setting it drops the renderer's painted
            // copy, and colours written earlier would go with it.
            child.SetMaterial(material);
            child.SetOrderInLayer(order);
            // With no patterns the child gets only its material and order, and keeps its earlier
            // colours and base alpha.
            if (list.Count == 0) continue;
            // Find returns a default tuple with null Colors when no hash matches, so the first
            // pattern is used: with "a" and "b" listed, asking for "c" paints "a".
            var chosen = list.Find(p => p.Hash == currentPattern);
            child.Configure(chosen.Colors ?? list[0].Colors, alpha);
        }
    }

    public void Configure(List<(Material? Material, int Order)> materials)
    {
        for (int k = 0; k < componentData.Count && k < materials.Count; k++)
        {
            componentData[k].SetMaterial(materials[k].Material);
            componentData[k].SetOrderInLayer(materials[k].Order);
        }
    }

    public void Configure(List<(string Property, Color Color)> colors, IRendererProperty property, float alpha)
    {
        foreach (var c in componentData) { c.SetOrderInLayer(property.OrderInLayer); c.Configure(colors, alpha); }
    }

    public void Configure(ItemType type) => outfitType = type;

    public void SetPattern(RendererObject pattern, float alpha) { foreach (var c in componentData) c.SetPattern(pattern, alpha); }

    /// <summary>
    /// Children without this hash keep their pattern; those that switch get a base alpha of 1.
    /// </summary>
    public void ChangePattern(string hash) { foreach (var c in componentData) c.ChangePattern(hash, 1f); }

    public void SetMaterial(Material? material) { foreach (var c in componentData) c.SetMaterial(material); }

    public void SetOrderInLayer(int order) { foreach (var c in componentData) c.SetOrderInLayer(order); }

    public void SetSprite(Sprite? sprite) { foreach (var c in componentData) c.SetSprite(sprite); }

    public void ClearSprites() { foreach (var c in componentData) c.SetSprite(null); }

    public void RePaint() { foreach (var c in componentData) c.RePaint(); }

    public void EnableRenderer(bool on) { foreach (var c in componentData) c.EnableRenderer(on); }

    public void SetAlpha(float a) { foreach (var c in componentData) c.SetAlpha(a); }

    /// <summary>
    /// Configure only records the base alpha; the renderer's visible alpha changes here or in
    /// SetAlpha.
    /// </summary>
    public void SetBaseAlpha() { foreach (var c in componentData) c.SetBaseAlpha(); }

    public void SetAnimator(AnimatorController? controller) => SetAnimator(controller, true);

    public void SetAnimator(AnimatorController? controller, bool enable)
    {
        if (animator == null) return;
        animator.Controller = controller;
        animator.Enabled = enable;
    }

    public void EnableAnimator(bool on) { if (animator != null) animator.Enabled = on; }

    public void EnableAnimation(bool on) => EnableAnimator(on);

    public void SetParent(Transform? parent) => Transform.SetParent(parent, false);

    /// <summary>Local scale; the depth part has no meaning in 2D.</summary>
    public void SetScale(float x, float y, float z = 0) => Transform.LocalScale = new Vector2(x, y);

    public void SetPosition(float x, float y) => Transform.Position = new Vector2(x, y);

    public void SetRotate(float x, float y, float z) => Transform.Rotation = z;

    /// <summary>
    /// Adds to the local position, so calls build up: two offsets of (1, 0) move the piece by 2
    /// until ResetPosition.
    /// </summary>
    public void SetOffset(float x, float y, float z = 0) => Transform.LocalPosition += new Vector2(x, y);

    public void ResetRotation()
    {
        // Compares the square to ignore the sign: a rotation smaller than about 0.00001 either way
        // counts as zero and is not written.
        if (Transform.LocalRotation * Transform.LocalRotation < 1e-10f) return;
        Transform.LocalRotation = 0;
    }

    public void ResetPosition() => Transform.LocalPosition = Vector2.Zero;

    public void Active(bool on) => SceneObject.SetActive(on);

    /// <summary>
    /// Keeps the caller's list itself, so later edits to it change what HasTag answers.
    /// </summary>
    public void SetTags(List<string> tags) => Tags = tags;

    public void Disable()
    {
        // Raised so that a load still pending cannot put a controller back on the piece after it
        // is cleared below.
        _generation++;
        if (animator != null)
        {
            animator.Controller = null;
            animator.Enabled = false;
        }
        SceneObject.SetActive(false);
        foreach (var c in componentData) c.ClearRenderer();
    }

    public void Disable(Transform? parent)
    {
        Initialized = false;
        Disable();
        SetParent(parent);
    }

    public bool HasTag(string tag) => Tags.Contains(tag);
}
