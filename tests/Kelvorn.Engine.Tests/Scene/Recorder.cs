/*
 * Turns lifecycle calls into "Label.call" strings so that a test can compare the order in which
 * the engine ran them. Awake, Start and Update write their entry before running their hook, so
 * whatever the hook sets off is journalled after it.
 */
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Scene;

/// <summary>A behaviour that writes each call it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Recorders that share one list interleave their entries; while it is null nothing is written,
    /// yet the hooks still run.
    /// </summary>
    public List<string>? Journal;
    public string Label = "?";
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    private void Note(string call) => Journal?.Add($"{Label}.{call}");

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
}
