using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>The scene's free outfit pieces, keyed by their number of child renderers; pieces are never destroyed.</summary>
public class OutfitPooling : Singleton<OutfitPooling>
{
    public const int TemplateChildCounts = 4;

    /// <summary>One template per child count; 1 to 4 children unless set before use.</summary>
    public List<(int Id, Template Template)> template = new();
    public Transform? parent;
    public List<OutfitComponent> componentDatabase = new();
    public SceneObject? objectReference;
    public OutfitComponent? componentReference;

    protected override void Awake()
    {
        parent ??= Transform;
        if (template.Count == 0)
            for (int n = 1; n <= TemplateChildCounts; n++) template.Add((n, OutfitComponent.CreateTemplate(n)));
    }

    /// <summary>A free piece with that many children (the latest freed first), or a new one.</summary>
    public OutfitComponent Get(int childCount)
    {
        OutfitComponent? piece = null;
        for (int i = componentDatabase.Count - 1; i >= 0; i--)
        {
            var c = componentDatabase[i];
            if (c.Initialized || c.Id != childCount || c.IsDestroyed) continue;
            piece = c;
            break;
        }
        if (piece == null)
        {
            var t = template.Find(x => x.Id == childCount).Template;
            if (t == null)
            {
                Log.Write($"[OutfitPooling] No template for {childCount} children; one is made.");
                t = OutfitComponent.CreateTemplate(childCount);
                template.Add((childCount, t));
            }
            objectReference = Host.Instantiate(t, parent);
            piece = objectReference.GetComponent<OutfitComponent>()!;
            componentDatabase.Add(piece);
        }
        piece.Initialize();
        piece.ResetRotation();
        piece.ResetPosition();
        componentDatabase.Remove(piece);
        componentReference = piece;
        return piece;
    }

    public void Disable(OutfitComponent piece)
    {
        piece.Disable(parent);
        if (!componentDatabase.Contains(piece)) componentDatabase.Add(piece);
    }

    /// <summary>Returns every piece of the list, from the last, and empties it.</summary>
    public void Dispose(List<OutfitComponent> pieces)
    {
        for (int i = pieces.Count - 1; i >= 0; i--) Disable(pieces[i]);
        pieces.Clear();
    }

    /// <summary>The scene's pool, made on first use when the scene has none.</summary>
    public static OutfitPooling Ensure()
    {
        var pool = Instance;
        if (pool != null) return pool;
        var o = new SceneObject("OutfitPooling");
        return o.AddComponent<OutfitPooling>();
    }
}
