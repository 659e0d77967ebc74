/*
 * Moves one gauge value by one signed rate per second, so draining and recovering share the same
 * update. Request sets a rate and a callback for running dry, while InitializeRestaure returns to
 * the recovery rate; both enter the component in the fighter's dispatcher, which then drives
 * EasyUpdate. Reaching either end takes it out again, and at the empty end a routine restarts
 * recovery later. Consume changes the gauge directly and needs no registration.
 */
using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// The offline stamina gauge, 0 to 1. Costs are lowered by the upgrade (× (1 − upgrade / 20)) and never
/// take it below empty. While recovering it fills at the recovery rate plus any extra rates; run out, it
/// waits half a second before recovering again.
/// </summary>
public class SimpleControllerStamina : Behaviour, IEasyUpdate
{
    public const float BASE_STAMINA = 1;
    public const float Pause = 0.5f;

    public SimplePlayerController? instance;
    public float currentStamina = BASE_STAMINA;
    public float targetFrequency;
    public float restaureFrequency = 0.25f;
    public int upgrade = 10;
    public readonly List<(string hash, float frequency)> additionalFrequencys = new();
    public Action? whenStaminaComplete;
    public Action? whenStaminaFinished;
    /// <summary>
    /// True while the component is entered in the dispatcher; Register and Unregister test it, so
    /// repeated calls neither add nor remove it twice.
    /// </summary>
    public bool initialized;

    public bool Initialized => initialized;

    public bool HaveStamina() => currentStamina >= 0.1f;

    public bool HaveStamina(float amount) => amount <= currentStamina;

    public void Configure(int upgrade) => this.upgrade = upgrade;

    /// <summary>What a cost takes off the gauge after the upgrade.</summary>
    public float Cost(float amount) => amount * (1 - upgrade / 20f);

    public void Consume(float amount)
    {
        // With the default upgrade of 10 a cost of 0.3 is halved to 0.15, and a gauge at 0.1 then
        // stops at 0.
        currentStamina = MathF.Max(0, currentStamina - Cost(amount));
        Announce();
    }

    /// <summary>A cost that also restarts the recovery (whatever the flag says).</summary>
    public void Consume(float amount, bool initializeRecovery)
    {
        Consume(amount);
        InitializeRestaure();
    }

    public void Request(float frequency, Action? whenStaminaFinished)
    {
        this.whenStaminaFinished = whenStaminaFinished;
        targetFrequency = frequency;
        Register();
    }

    public void InitializeRestaure()
    {
        targetFrequency = restaureFrequency;
        Register();
    }

    public void StopRestaure() => Unregister();

    public void Resume()
    {
        // Continues at whatever rate was last set; a gauge at 0.99 or above is left alone.
        if (currentStamina < 0.99f) Register();
    }

    public void ResetComponent() => currentStamina = BASE_STAMINA;

    public void InsertAdditionalFrequency(string hash, float frequency)
    {
        // A hash already in the list is ignored, so its rate is not added twice.
        foreach (var (h, _) in additionalFrequencys) if (h == hash) return;
        targetFrequency += frequency;
        additionalFrequencys.Add((hash, frequency));
    }

    public void RemoveAdditionalFrequency(string hash)
    {
        int i = additionalFrequencys.FindIndex(e => e.hash == hash);
        if (i < 0) return;
        targetFrequency -= additionalFrequencys[i].frequency;
        additionalFrequencys.RemoveAt(i);
    }

    public void EasyUpdate()
    {
        // A negative rate drains. At the default recovery rate of 0.25 an empty gauge fills in
        // four seconds.
        currentStamina = MathF.Max(0, currentStamina + targetFrequency * Host.Time.DeltaTime);
        Announce();
        if (currentStamina <= 0) RunOut();
        else if (currentStamina >= BASE_STAMINA)
        {
            whenStaminaComplete?.Invoke();
            Unregister();
            // The last step can overshoot, so the gauge is set back to exactly full.
            currentStamina = BASE_STAMINA;
        }
    }

    private void RunOut()
    {
        // Taken and cleared before the call, so it fires only once for each Request.
        var finished = whenStaminaFinished;
        whenStaminaFinished = null;
        finished?.Invoke();
        Unregister();
        StartRoutine(RecoverLater());
    }

    private IEnumerator RecoverLater()
    {
        yield return Wait.Seconds(Pause);
        InitializeRestaure();
    }

    private void Announce() => SceneServices.Find<GlobalEventHandler>(Host)?.PlayerChargeStamina(currentStamina);

    private void Register()
    {
        if (initialized) return;
        initialized = true;
        instance?.controllerUpdate?.InsertUpdate(this);
    }

    private void Unregister()
    {
        if (!initialized) return;
        initialized = false;
        instance?.controllerUpdate?.RemoveUpdate(this);
    }
}
