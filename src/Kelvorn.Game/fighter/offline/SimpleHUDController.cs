/*
 * Subscribes to the scene's event hub in Awake and turns each announced value into a bar's fill
 * amount. The hub found there is kept so that OnDestroy detaches from the same one; without a hub
 * the bars stay as they are.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>The tutorial's two bars: energy (0–10) and stamina (0–1), redrawn on every change the fighter announces.</summary>
public class SimpleHUDController : Behaviour
{
    public Image? MPBar;
    public Image? StaminaBar;

    private GlobalEventHandler? _hub;

    protected override void Awake()
    {
        _hub = SceneServices.Find<GlobalEventHandler>(Host);
        if (_hub == null) return;
        _hub.OnPlayerChangeEnergy += OnEnergy;
        _hub.OnPlayerChangeStamina += OnStamina;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.OnPlayerChangeEnergy -= OnEnergy;
        _hub.OnPlayerChangeStamina -= OnStamina;
    }

    private void OnEnergy(float value)
    {
        // Scaled to a fraction, so an energy of 5 fills half the bar.
        if (MPBar != null) MPBar.FillAmount = value / SimplePlayerController.MaxEnergy;
    }

    private void OnStamina(float value)
    {
        if (StaminaBar != null) StaminaBar.FillAmount = value;
    }
}
