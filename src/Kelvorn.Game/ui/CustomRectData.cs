using System.Numerics;

namespace Kelvorn.Game.UI;

/// <summary>An anchored position and size delta that a window theme applies to one rectangle.</summary>
[Serializable]
public class CustomRectData
{
    public Vector2 pos;
    public Vector2 sizeDelta;

    public CustomRectData() { }

    public CustomRectData(Vector2 pos, Vector2 sizeDelta)
    {
        this.pos = pos;
        this.sizeDelta = sizeDelta;
    }

    public static CustomRectData operator +(CustomRectData a, CustomRectData b) => new(a.pos + b.pos, a.sizeDelta + b.sizeDelta);

    public void Apply(Kelvorn.Engine.UI.RectTransform rect)
    {
        rect.AnchoredPosition = pos;
        rect.SizeDelta = sizeDelta;
    }
}
