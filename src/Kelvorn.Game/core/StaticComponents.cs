using System.Collections;
using Kelvorn.Engine;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Core;

/// <summary>
/// The one global holder: kept across scene loads, owning the settings and the game-wide services.
/// A second holder destroys itself when it wakes.
/// </summary>
public partial class StaticComponents : Behaviour
{
    /// <summary>The built-in resource the holder is made from when none stands in the scene.</summary>
    public const string ResourceName = "Static Components";

    public Lua lua = new();
    public SoundManager? soundManager;
    public Look.Loadout.UserData userData = new();

    public static StaticComponents? instance;

    public float timeFromStartUp;

    private readonly List<string> _registeredScenes = new();

    public bool AlreadyShownNews;
    public bool ConnectedToAccount = true;

    /// <summary>The holder, made from its built-in resource when there is none yet.</summary>
    public static StaticComponents? Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && instance.Host == EngineHost.Current) return instance;
            // Another host's holder (two games in one process): this host's own, when it has made one.
            instance = SceneObject.FindFirstActive<StaticComponents>();
            if (instance != null) return instance;
            var host = EngineHost.Current;
            if (!host.Assets.TryGetTemplate(ResourceName, out var template))
            {
                Log.Write($"The built-in resource '{ResourceName}' is not registered.");
                return null;
            }
            var obj = host.Instantiate(template, System.Numerics.Vector2.Zero);
            obj.Name = ResourceName;
            instance ??= obj.GetComponent<StaticComponents>();
            return instance;
        }
    }

    public Lua Lua => lua;

    public SoundManager? SoundManager => soundManager;

    public Look.Loadout.UserData UserData => userData;

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this && instance.Host == Host)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        Host.Time.TargetFrameRate = 60;
        soundManager?.Init();
        // The asset system is ready at once; nothing waits for it.
        lua.visualPresetDatabase.ForceRefresh();
        lua.paintPresetDatabase.ForceRefresh();
        // Menus read icons by key from the settings' sprite list; the icons are drawn here, once per run.
        lua.BindSprites(GeneratedIcons.Make);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs the action once after the given seconds of scaled game time, on the holder: it fires even
    /// after the object that asked for it, or its scene, is gone. Keep the handle to cancel it.
    /// </summary>
    public Routine RequestCooldown(float time, Action? onFinishCooldown) => StartRoutine(Cooldown(time, onFinishCooldown));

    private static IEnumerator Cooldown(float time, Action? onFinish)
    {
        yield return Wait.Seconds(time);
        // Runs however the callback was written, even when its requester is gone: requesters that must
        // not be called after their end check that themselves (calls on destroyed objects do nothing).
        onFinish?.Invoke();
    }

    /// <summary>Level of an amount of experience: floor(sqrt(experience / 1000)).</summary>
    public static float ConvertExperienceToLevel(int experience) => Experience.ConvertExperienceToLevel(experience);

    /// <summary>Experience at which a level starts: level² × 1000.</summary>
    public static float ConvertLevelToExperience(int level) => Experience.ConvertLevelToExperience(level);

    /// <summary>Real seconds since the last <see cref="SetTimeFromStartUp"/>.</summary>
    public float RealtimeFromStartUp => (float)Host.Time.RealtimeSinceStartup - timeFromStartUp;

    public void SetTimeFromStartUp() => timeFromStartUp = (float)Host.Time.RealtimeSinceStartup;

    public void RegisterScene(string sceneName)
    {
        if (!_registeredScenes.Contains(sceneName)) _registeredScenes.Add(sceneName);
    }

    public bool IsSceneLoaded(string sceneName) => _registeredScenes.Contains(sceneName);
}
