using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>The owned amount of one currency (by coin id), with a plus button and the point reward fly-ins aim at.</summary>
public class CurrencySlot : BaseCurrencySlot<int>
{
    public Label? amount_text;
    public RectTransform? pivot;
    public Action? onClick;

    public RectTransform? Pivot => pivot;

    public override void Configure(string text)
    {
        if (amount_text != null) amount_text.Text = text;
    }

    public void Initialize(Action? onClick) => this.onClick = onClick;

    public void InputPlusButton() => onClick?.Invoke();
}
