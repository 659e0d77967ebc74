using System.Collections;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Backend.Records;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// The owner's stamina: payments reduced by the Breath upgrade (each level takes a twentieth off, twenty
/// levels make them free), and regeneration at a base rate plus named extra rates. Regeneration stops
/// when stamina is full and starts again when an action asks for it, or half a second after a payment
/// that emptied the stamina.
/// </summary>
public class ControllerStamina : Behaviour
{
    /// <summary>Delay after an emptying payment before regeneration starts again.</summary>
    public const float EmptyRecoveryDelay = 0.5f;

    public PlayerInstance? instance;
    public float restaureFrequency = 10;
    public int upgrade = 10;
    public StatResource? stamina;
    public StatResourceRegenerator? regenerator;
    public Action? whenStaminaComplete;
    public Action? whenStaminaFinished;
    public readonly List<(string Name, float Rate)> additionalFrequencies = new();

    private bool _started;

    protected override void Start() => Initialize();

    /// <summary>Takes the fighter's Stamina and regenerator and its Breath level; runs once, at the first frame or on the first payment.</summary>
    public void Initialize()
    {
        if (_started) return;
        _started = true;
        instance ??= GetComponent<PlayerInstance>();
        stamina = instance?.Stats?.Find(StatType.Stamina);
        regenerator = GetComponent<StatResourceRegenerator>() ?? SceneObject.AddComponent<StatResourceRegenerator>();
        ConfigureRegenerator();
        if (stamina != null)
        {
            stamina.OnChanged += OnStaminaChanged;
            OnStaminaChanged(stamina.Current); // full at spawn: nothing to regenerate until a payment
        }
        upgrade = instance?.Attributes?.GetUpgrade(AttributeType.Breath) ?? 0;
    }

    protected override void OnDestroy()
    {
        if (stamina != null) stamina.OnChanged -= OnStaminaChanged;
    }

    /// <summary>The cost after the Breath reduction: amount × (1 − level / 20), never below zero.</summary>
    public static float Reduced(float amount, int breathLevel) => Math.Max(0, amount + amount / -20f * breathLevel);

    /// <summary>Pays a stamina cost; the reduced cost is written back to the caller's variable.</summary>
    public void Consume(ref float amount)
    {
        Initialize();
        if (stamina == null) return;
        amount = Reduced(amount, upgrade);
        stamina.Consume(amount);
        if (stamina.Current > 0) return;
        whenStaminaFinished?.Invoke();
        StartRoutine(ResumeAfter(EmptyRecoveryDelay));
    }

    private IEnumerator ResumeAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ResumeRegeneration();
    }

    public void InsertAdditionalFrequency(string hash, float frequency)
    {
        if (additionalFrequencies.Exists(f => f.Name == hash)) return;
        additionalFrequencies.Add((hash, frequency));
        ConfigureRegenerator();
    }

    public void RemoveAdditionalFrequency(string hash)
    {
        int i = additionalFrequencies.FindIndex(f => f.Name == hash);
        if (i < 0) return;
        additionalFrequencies.RemoveAt(i);
        ConfigureRegenerator();
    }

    public void PauseRegeneration() => regenerator?.DisableRegeneration();

    public void ResumeRegeneration() => regenerator?.EnableRegeneration();

    /// <summary>The current regeneration rate: the base rate and every extra rate.</summary>
    public float Rate
    {
        get
        {
            float rate = restaureFrequency;
            foreach (var f in additionalFrequencies) rate += f.Rate;
            return rate;
        }
    }

    public void ConfigureRegenerator() => regenerator?.Configure(StatType.Stamina, Rate, false);

    private void OnStaminaChanged(float current)
    {
        if (stamina == null || current < stamina.Max) return;
        regenerator?.DisableRegeneration();
        whenStaminaComplete?.Invoke();
    }
}
