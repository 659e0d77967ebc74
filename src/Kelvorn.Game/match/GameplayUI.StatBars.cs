using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>The player's stat bars: energy, stamina and soul points of the own fighter, along the top beside the portrait.</summary>
public partial class GameplayUI
{
    public static readonly Vector2 StatBarSize = new(220, 16);

    /// <summary>The bars start right of the room's name and the portrait.</summary>
    public const float StatBarsLeft = 400;

    /// <summary>The manager that binds the bars to the own fighter when it starts; none on a spectator's HUD.</summary>
    public StatResourceHUDManager? StatBars { get; private set; }

    private static readonly (StatType Type, string Caption, Color Fill)[] StatBarKinds =
    {
        (StatType.Energy, "Energy", new Color(0.25f, 0.62f, 1f)),
        (StatType.Stamina, "Stamina", new Color(0.45f, 0.85f, 0.3f)),
        (StatType.SoulPoints, "Soul", new Color(0.78f, 0.42f, 1f)),
    };

    /// <summary>
    /// One bar per resource, each with its caption and its "value / max" text; an own fighter already in
    /// play is bound at once, a later one binds itself when it starts.
    /// </summary>
    private void BuildStatBars(RectTransform hud)
    {
        var root = UiBuild.At(UiBuild.Node("Stat bars", hud), new Vector2(0, 1), new Vector2(StatBarSize.X + 80, StatBarKinds.Length * (StatBarSize.Y + 6)),
            new Vector2(StatBarsLeft, -14), new Vector2(0, 1));
        var theme = KelvornTheme.Shared;
        for (int i = 0; i < StatBarKinds.Length; i++)
        {
            var (type, caption, colour) = StatBarKinds[i];
            var row = UiBuild.At(UiBuild.Node(caption + " bar", root), new Vector2(0, 1), new Vector2(StatBarSize.X + 80, StatBarSize.Y),
                new Vector2(0, -i * (StatBarSize.Y + 6)), new Vector2(0, 1));
            var name = UiBuild.Text(UiBuild.At(UiBuild.Node("Caption", row), new Vector2(0, 0.5f), new Vector2(72, StatBarSize.Y), null, new Vector2(0, 0.5f)), caption, 12, TextAnchor.MiddleLeft);
            name.Bold = true;
            var track = UiBuild.At(UiBuild.Node("Track", row), new Vector2(0, 0.5f), StatBarSize, new Vector2(76, 0), new Vector2(0, 0.5f));
            KelvornTheme.Skin(UiBuild.Panel(track, Color.White with { A = 0.9f }), theme.Field);
            var fillRect = UiBuild.Stretch(UiBuild.Node("Fill", track));
            fillRect.SizeDelta = new Vector2(-4, -4);
            var fill = UiBuild.Panel(fillRect, colour);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            var text = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Value", track)), "", 11);
            var panel = row.SceneObject.AddComponent<StatHUDPanel>();
            panel.type = type;
            panel.text = text;
            panel.bar = fill;
            panel.decimalPlaces = 0;
        }
        StatBars = root.SceneObject.AddComponent<StatResourceHUDManager>();
        StatBars.Collect();
        if (OwnFighter()?.Stats is { } stats) StatBars.Initialize(stats);
    }

    private PlayerInstance? OwnFighter()
    {
        int own = Host.Scenes.FindFirstActive<Kelvorn.Game.Net.NetworkClient>()?.NetworkId ?? 0;
        var fighter = Host.Scenes.FindAllActive<Kelvorn.Game.Net.OnInstantiate>().FirstOrDefault(f => f.NetworkId == own && !f.IsDestroyed);
        return fighter?.SceneObject.GetComponent<PlayerInstance>();
    }
}
