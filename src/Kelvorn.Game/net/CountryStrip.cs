using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Net;

/// <summary>The zone picker's strip of country buttons: a flag image per country, its number written over it.</summary>
public static class CountryStrip
{
    /// <summary>A plate with the country's flag at its left and its name beside it; the flag dims when another country is chosen.</summary>
    public static readonly Template Button = new("CountryButton", () =>
    {
        var rt = UiBuild.Node("Country");
        UiBuild.Layout(rt, 28, 64);
        var (button, face, label) = UiBuild.Button(rt, "", 11, Kelvorn.Engine.Graphics.Color.White);
        KelvornTheme.Skin(face, KelvornTheme.Shared.Button);
        label.Bold = true;
        label.RectTransform.OffsetMin = new Vector2(40, 0);
        var flag = UiBuild.Panel(UiBuild.At(UiBuild.Node("Flag", rt), new Vector2(0, 0.5f), new Vector2(30, 18), new Vector2(6, 0), new Vector2(0, 0.5f)),
            Kelvorn.Engine.Graphics.Color.White);
        var b = rt.SceneObject.AddComponent<GenericButton>();
        (b.button, b.backgroundImage) = (button, flag);
        return rt.SceneObject;
    });

    public static readonly Template View = new("CountryStrip", () =>
    {
        var rt = UiBuild.At(UiBuild.Node("CountryStrip"), new Vector2(0.5f, 0.5f), new Vector2(360, 30));
        var row = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 6;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        var manager = rt.SceneObject.AddComponent<DynamicButtonsManager>();
        manager.template = Button;
        return rt.SceneObject;
    });

    /// <summary>Writes each shown button's country number (the flags are plain plates without art).</summary>
    public static void Label(DynamicButtonsManager strip, IReadOnlyList<int> countries)
    {
        for (int i = 0; i < strip.buttons.Count && i < countries.Count; i++)
        {
            var label = strip.buttons[i].GetComponentInChildren<Label>();
            if (label != null) label.Text = "Country " + countries[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
