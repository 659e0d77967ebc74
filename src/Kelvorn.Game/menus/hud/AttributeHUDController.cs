/*
 * Shows a list of pairs by releasing the bars it holds and then claiming one per pair, so a
 * shorter list leaves the surplus bars hidden.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Menus;

/// <summary>A pooled list of attribute bars: one per (title, amount) pair; spare bars are hidden and kept.</summary>
public class AttributeHUDController : Behaviour
{
    public Template? template;
    public Transform? content;
    public readonly List<AttributeHUD> components = new();

    public void Configure(IReadOnlyList<(string Title, float Amount)> attributes)
    {
        foreach (var bar in components) bar.Dispose();
        foreach (var (title, amount) in attributes)
        {
            // Configuring a bar clears its flag, so the next search skips it: with 2 bars and 3
            // pairs, the third pair calls Create.
            var bar = components.Find(c => c.Avaiable && !c.IsDestroyed) ?? Create();
            bar?.Configure(title, amount);
        }
    }

    private AttributeHUD? Create()
    {
        if (template == null) return null;
        var made = Host.Instantiate(template, content ?? Transform).GetComponent<AttributeHUD>();
        if (made != null) components.Add(made);
        return made;
    }
}
