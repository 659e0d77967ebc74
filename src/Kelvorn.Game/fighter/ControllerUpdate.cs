using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Gives its clients their per-frame, physics-step and late calls in insertion order, and ticks
/// repeating timers before the per-frame clients. Switches itself off when a removal leaves it with
/// nothing to run, and on again when something is added. Passes walk the lists by index and re-read
/// the length each step, so a client added during a pass runs in that pass.
/// </summary>
public class ControllerUpdate : Behaviour
{
    public readonly List<IEasyUpdate> updateData = new();
    public readonly List<IFixedUpdate> fixedData = new();
    public readonly List<ILateUpdate> lateData = new();
    public readonly List<CooldownConfig> cooldownList = new();

    public void InsertUpdate(IEasyUpdate client)
    {
        Enabled = true;
        updateData.Add(client);
    }

    public void InsertFixedUpdate(IFixedUpdate client)
    {
        Enabled = true;
        fixedData.Add(client);
    }

    public void InsertLateUpdate(ILateUpdate client)
    {
        Enabled = true;
        lateData.Add(client);
    }

    public void AddCooldown(CooldownConfig cooldown)
    {
        Enabled = true;
        cooldownList.Add(cooldown);
    }

    public void RemoveUpdate(IEasyUpdate client)
    {
        updateData.Remove(client);
        SwitchOffWhenIdle();
    }

    public void RemoveFixedUpdate(IFixedUpdate client)
    {
        fixedData.Remove(client);
        SwitchOffWhenIdle();
    }

    public void RemoveLateUpdate(ILateUpdate client)
    {
        lateData.Remove(client);
        SwitchOffWhenIdle();
    }

    public void RemoveCooldown(CooldownConfig cooldown)
    {
        cooldownList.Remove(cooldown);
        SwitchOffWhenIdle();
    }

    private void SwitchOffWhenIdle()
    {
        if (updateData.Count == 0 && fixedData.Count == 0 && lateData.Count == 0 && cooldownList.Count == 0)
            Enabled = false;
    }

    protected override void Update()
    {
        float dt = Host.Time.DeltaTime;
        for (int i = 0; i < cooldownList.Count; i++) cooldownList[i].UpdateCooldown(dt);
        for (int i = 0; i < updateData.Count; i++) updateData[i].EasyUpdate();
    }

    protected override void FixedUpdate()
    {
        for (int i = 0; i < fixedData.Count; i++) fixedData[i].DoFixedUpdate();
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < lateData.Count; i++) lateData[i].DoLateUpdate();
    }
}
