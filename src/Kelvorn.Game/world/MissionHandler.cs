using System.Globalization;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.World;

/// <summary>
/// The count of the running client-counted NPC mission, shown as "objective - n/target" in the gameplay
/// UI. While a mission runs (<see cref="OnMission"/>) no other mission NPC or interactable spot starts one.
/// </summary>
public class MissionHandler : Behaviour
{
    public static MissionHandler? Instance;

    public int target;
    public int currentInteraction;

    public bool OnMission { get; private set; }

    public static MissionHandler? instance
    {
        get
        {
            if (!Alive.Is(Instance) || Instance!.Host != Kelvorn.Engine.EngineHost.Current) Instance = SceneObject.FindFirstActive<MissionHandler>();
            return Instance;
        }
    }

    public void Initialize(int target)
    {
        this.target = target;
        Show("objective - 0/" + target.ToString(CultureInfo.InvariantCulture));
        OnMission = true;
    }

    /// <summary>Counts an event towards the target; never past it.</summary>
    public void OnTriggerEvent(int interaction)
    {
        if (currentInteraction >= target) return;
        currentInteraction += interaction;
        Show("objective - " + currentInteraction.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        currentInteraction = 0;
        target = 0;
        OnMission = false;
        var text = GameplayComponents.instance?.gameplayUI?.MissionText;
        if (text == null) return;
        text.Text = "";
        text.SceneObject.SetActive(false);
    }

    private static void Show(string line)
    {
        var text = GameplayComponents.instance?.gameplayUI?.MissionText;
        if (text == null) return;
        text.Text = line;
        text.SceneObject.SetActive(true);
    }
}
