using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Fighter.Offline;

/// <summary>
/// Flight of the offline fighter: asked for by a jump press with no jump left, it rises at a constant
/// speed, steers with the walking direction and burns energy until the jump is released or energy runs out.
/// </summary>
public class SimpleControllerFly : Behaviour, IEasyUpdate
{
    public const string FlyWithoutMovementAnimation = "F";
    public const string FlyOnMovementAnimation = "DA2";

    public SimplePlayerController? instance;
    public float attributeFlyEnergyRate = 1;
    public float attributeFlySpeed = 2;
    public bool updateStarted;

    public void RequestFly()
    {
        var p = instance!;
        if (p.ChargeEnergy <= 0) return;
        p.Fly = true;
        p.simpleRigidbodyController?.ConfigureOnFly(true);
        p.simpleRigidbodyController?.SetKinematic(false, "Fly");
        if (updateStarted) return;
        updateStarted = true;
        p.controllerUpdate?.InsertUpdate(this);
    }

    public void EasyUpdate()
    {
        var p = instance!;
        if (p.ChargeEnergy > 0)
        {
            float speed = p.controllerAttributes?.MovementSpeed ?? 0;
            p.simpleRigidbodyController?.SetVelocity(speed * (p.simpleControllerMovement?.Direction ?? 0), attributeFlySpeed);
            p.controllerCharge?.IncreaseEnergy(-Host.Time.DeltaTime * attributeFlyEnergyRate);
        }
        else StopFly();
    }

    /// <summary>Ends flight and walks on in a held direction.</summary>
    public void StopFly()
    {
        ExternalStop();
        instance!.ResumeWalking();
    }

    /// <summary>Ends flight because another action takes over.</summary>
    public void ExternalStop()
    {
        var p = instance!;
        p.Fly = false;
        p.simpleRigidbodyController?.ConfigureOnFly(false);
        if (!updateStarted) return;
        updateStarted = false;
        p.controllerUpdate?.RemoveUpdate(this);
    }
}
