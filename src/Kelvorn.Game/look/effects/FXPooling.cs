/*
 * Hands out floating texts, reusing a free one where it can and building a new one from the
 * template otherwise. All overloads end in the first, which takes a text, configures it and shows
 * it; the others then change colour or size on the text already shown. A text frees itself by
 * clearing its Enabled flag, so nothing has to be returned to the pool.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Effects;

/// <summary>The gameplay scene's pool of floating texts; each is freed 0.3 s after its request.</summary>
public class FXPooling : Behaviour
{
    public Template baseTextFX = new("TextFX", FXText.Build);

    public List<FXText> poolData = new();
    public List<TextColorGradient> colorData = new();

    public FXText RequestTextFX(string text, float x, float y, bool critical)
    {
        // The list has no upper limit: it grows when every text is still in use.
        var t = poolData.Find(p => !p.Enabled && !p.IsDestroyed);
        if (t == null)
        {
            t = Host.Instantiate(baseTextFX, Transform).GetComponent<FXText>()!;
            poolData.Add(t);
        }
        // Configure marks the text as taken and reactivates its object before Show places it and
        // starts the timer that frees it.
        t.Configure(text, critical);
        t.Show(x, y);
        return t;
    }

    public FXText RequestTextFX(string text, float x, float y, int colorIndex)
    {
        var t = RequestTextFX(text, x, y, false);
        // An index outside the gradients, negative ones included, keeps the base colour.
        if ((uint)colorIndex < (uint)colorData.Count) t.SetColor(colorData[colorIndex]);
        return t;
    }

    public FXText RequestTextFX(string text, Vector2 position, bool critical) => RequestTextFX(text, position.X, position.Y, critical);

    public FXText RequestTextFX(string text, Vector2 position, int colorIndex) => RequestTextFX(text, position.X, position.Y, colorIndex);

    public FXText RequestTextFX(string text, float x, float y, float fontSize, int colorIndex)
    {
        var t = RequestTextFX(text, x, y, colorIndex);
        t.SetSize(fontSize);
        return t;
    }
}
