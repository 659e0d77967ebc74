using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.World;

/// <summary>The panel of the running hunt mission: "Derrotar n target" and the server's count of defeats.</summary>
public class MissionHUDController : Behaviour
{
    public const string Objective = "Derrotar {0} {1}";
    public const string Progress = " <color=yellow>({0}/{1})</color>";

    public Label? tittleText;
    public Label? objectiveText;

    public void UpdateProgress(Mission mission, int defeatAmount)
    {
        if (objectiveText == null) return;
        objectiveText.Text = string.Format(CultureInfo.InvariantCulture, Objective, mission.defeatAmount, mission.nameHash)
            + string.Format(CultureInfo.InvariantCulture, Progress, defeatAmount, mission.defeatAmount);
    }

    /// <summary>The panel's default look: a plate with the title and the objective line.</summary>
    public static SceneObject Build()
    {
        var plate = UiBuild.At(UiBuild.Node("Mission panel"), new Vector2(0, 1), new Vector2(320, 64));
        KelvornTheme.Skin(UiBuild.Panel(plate, Color.White with { A = 0.9f }), KelvornTheme.Shared.Panel);
        var panel = plate.SceneObject.AddComponent<MissionHUDController>();
        panel.tittleText = UiBuild.Text(UiBuild.At(UiBuild.Node("Title", plate), new Vector2(0.5f, 1), new Vector2(300, 22), new Vector2(0, -4)), "Mission", 16, TextAnchor.MiddleLeft);
        panel.tittleText.Bold = true;
        panel.objectiveText = UiBuild.Text(UiBuild.At(UiBuild.Node("Objective", plate), new Vector2(0.5f, 1), new Vector2(300, 26), new Vector2(0, -30)), "", 16, TextAnchor.MiddleLeft);
        return plate.SceneObject;
    }
}

/// <summary>
/// The gameplay scene's hunt-mission panel: made when a registration succeeds, updated by the server's
/// progress, removed when the mission completes or is dropped. The mission is carried into the next rooms
/// (<see cref="HuntMissionCarry"/>) until then.
/// </summary>
public class MissionHUDManager : Singleton<MissionHUDManager>
{
    public Transform? root;
    public Vector2 pos = new(16, -90);
    public Template? template;
    public MissionHUDController? controller;
    public Mission? mission;

    private readonly RoomLink _link;

    public MissionHUDManager() => _link = new RoomLink(r =>
    {
        r.MissionProgress += UpdateProgress;
        r.MissionCompleted += OnMissionOver;
    }, r =>
    {
        r.MissionProgress -= UpdateProgress;
        r.MissionCompleted -= OnMissionOver;
    });

    protected override void Awake() => _link.Refresh(Host);

    protected override void Update()
    {
        _link.Refresh(Host);
        Resume();
    }

    protected override void OnDestroy() => _link.Release();

    private void OnMissionOver(bool _)
    {
        HuntMissionCarry.Drop(Host);
        Dispose();
    }

    private Room? _resumedIn;

    /// <summary>
    /// A hunt taken before this scene (in another room) is registered again with this room's server once the
    /// player's fighter stands in it; its panel comes back when the server takes it.
    /// </summary>
    private void Resume()
    {
        if (mission != null || HuntMissionCarry.Of(Host) is not { } carried) return;
        var room = _link.Room;
        if (room == null || room == _resumedIn) return;
        if (Kelvorn.Game.Fighter.PlayerInstance.Instance is not { } own || own.IsDestroyed || own.Host != Host) return;
        _resumedIn = room;
        room.RegisterMission(carried.id, () =>
        {
            if (HuntMissionCarry.Of(Host) == carried && mission == null) Create(carried);
        }, null);
    }

    /// <summary>Shows the panel of a registered mission at no defeats; a panel already shown gives way to it.</summary>
    public void Create(Mission mission)
    {
        Dispose();
        this.mission = mission;
        HuntMissionCarry.Take(Host, mission);
        var made = template != null ? Host.Instantiate(template) : MissionHUDController.Build();
        made.Transform.SetParent(root ?? Transform, false);
        controller = made.GetComponent<MissionHUDController>();
        controller?.UpdateProgress(mission, 0);
        if (made.Transform is RectTransform rect) rect.AnchoredPosition = pos;
    }

    /// <summary>The server's count of defeats; nothing without a shown mission.</summary>
    public void UpdateProgress(int amount)
    {
        if (mission != null) controller?.UpdateProgress(mission, amount);
    }

    /// <summary>Removes the panel and forgets the mission; nothing when none is shown.</summary>
    public void Dispose()
    {
        if (controller != null && !controller.IsDestroyed) SceneObject.Destroy(controller.SceneObject);
        controller = null;
        mission = null;
    }
}
