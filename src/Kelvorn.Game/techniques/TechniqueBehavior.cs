/*
 * Holds one technique's tuning as serializable data, split into settings groups that a
 * TechniqueBehavior gathers. Other code reads the groups while a cast runs: TechniqueCollider, for
 * one, takes its decisions on fighters, walls, tiles and clashes from the collider, block,
 * attribute, commun and network groups. The little logic here converts costs, samples a random
 * axis and exposes the movement fields through ITechniqueMovement.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>
/// How a technique behaves: costs (mp in tenths of energy, staminaRequired in hundredths of stamina),
/// how its object is made, looks, moves, collides and ends, and what it does to the caster meanwhile.
/// </summary>
[Serializable]
public class TechniqueBehavior
{
    public float mp;
    public float staminaRequired;
    /// <summary>
    /// Each group starts as an object with its defaults, and TechniqueCollider reads through the
    /// groups without a null check, so none that it uses may be set to null.
    /// </summary>
    public TechniqueInstantiateSettings instantiateSettings = new();
    public TechniqueOptions techniqueOptions = new();
    public TechniqueRenderer techniqueRenderer = new();
    public TechniqueCommunSettings communSettings = new();
    public FinishTechniqueSettings finishSettings = new();
    public TechniqueColliderSettings colliderSettings = new();
    public TechniqueBlockSettings blockSettings = new();
    public TechniqueInitializeSettings initializeSettings = new();
    public TechniqueMovementSettings movementSettings = new();
    public TechniqueFlySettings flySettings = new();
    public TechniqueDestroySettings destroySettings = new();
    public TechniqueAttributes attributes = new();
    public TechniqueCallbackSettings callbackSettings = new();
    public TechniqueChargeSettings chargeSettings = new();
    public TechniqueFX floorEffect = new();
    public TechniqueNetworkSettings networkSettings = new();

    /// <summary>
    /// The raw figure in the data's own unit; compare EnergyCost, not this, with a fighter's
    /// energy.
    /// </summary>
    public float MP => mp;
    public float StaminaRequired => staminaRequired;

    /// <summary>Energy the cast costs.</summary>
    public float EnergyCost => Kelvorn.Protocol.Game.TechniqueCost.Energy(mp);

    /// <summary>Stamina the cast costs.</summary>
    public float StaminaCost => Kelvorn.Protocol.Game.TechniqueCost.Stamina(staminaRequired);
}

public enum TechniqueType { EnergyBall = 0, Blast = 1, SmallBlast = 2 }

/// <summary>
/// TechniqueCollider sends this as an integer with a fighter hit, so changing a number changes the
/// message. Value 2 is named SmallBall here but SmallBlast in TechniqueType; the two enums are
/// separate types.
/// </summary>
public enum TechniqueDamageType { EnergyBall = 0, Blast = 1, SmallBall = 2 }

public enum TransformChild { Root = 0, Animation = 1 }

public enum TechniqueMovementFX { None = 0, IncreaseAxisY = 1, PingPong = 2 }

public enum OnFinishTechniqueEvent { None = 0, FinishUserTechnique = 1, OnFinishLastInstance = 2 }

/// <summary>
/// A default value is disabled and samples to 0, so a field left unset adds no randomness.
/// </summary>
[Serializable]
public struct RandomAxis
{
    public bool enabled;
    public float max;
    public float min;

    /// <summary>
    /// Scales one random draw into the range: with min -1 and max 3, a draw of 0.25 gives -1 + 0.25
    /// × 4 = 0. When disabled the result is 0, not min, and no number is drawn from the shared
    /// generator.
    /// </summary>
    public readonly float Sample() => enabled ? min + (float)Kelvorn.Game.Core.KelvornMath.Random.NextDouble() * (max - min) : 0;
}

[Serializable]
public class TechniqueInstantiateSettings
{
    public TechniqueType prefabType;
    public Vector2 instantiateOffset;
    public RandomAxis randomY;
    public bool usePlayerDirection = true;
    public int targetDirection = 1;
    public bool flipPlayer;
    public int fixedScale;
}

[Serializable]
public class TechniqueOptions
{
    public bool ChargeTechnique;
    public float MinMP;
}

[Serializable]
public class TechniqueRenderer
{
    public bool randomize;
    public bool overridePropertyOnTransformation;
    public bool overrideColorOnTransformation;
    public List<int> overrideColorTransformationIndex = new();
    public bool useAlternativeColor;
    public bool rotateBeforeExecute;
    public float rotateBeforeExecuteAngle;
    public bool rotateByJoystickAngle;
    public bool rotateUser;
    public bool rotateTechnique;
    public float rotateAngle;
    public List<int> alternativeColor = new();
}

[Serializable]
public class TechniqueCommunSettings
{
    public bool onGround;
    public bool overrideUserSpeed;
    public float speedFactor;
    /// <summary>
    /// TechniqueCollider reads this only when destroyOnHitWall is off: the object then stops moving
    /// and shows the effect instead of ending.
    /// </summary>
    public bool showFloorEffect;
    public bool saveInstance;
    public bool forceUserMovement;
    public bool forceUserChild;
    public TransformChild childType;
    public bool targetFloor;
    public int layerMask;
    public List<InputType> requiredInputToExecuteTechnique = new();
    public float raycastDistance = 2;
}

[Serializable]
public class FinishTechniqueSettings
{
    public bool finishTechniqueByRPC;
    public bool useNetworkCompensation;
}

[Serializable]
public class TechniqueOnColliderSettings
{
    /// <summary>
    /// Drives the knockback played at once on the struck player's own client, and only if that
    /// fighter is not blocking.
    /// </summary>
    public DamageProperty? damageProperty;
    public DamageProperty? landingProperty;
}

[Serializable]
public class TechniqueColliderSettings
{
    [Serializable]
    public class DynamicCollider
    {
        public bool Enabled;
    }

    public TechniqueOnColliderSettings onCollider = new();
    public DynamicCollider dynamicCollider = new();
    /// <summary>
    /// Makes OnContact return before clashes, fighters and walls are looked at, so it overrides the
    /// flags below; hits reported through ReportBeamHit do not consult it.
    /// </summary>
    public bool ignoreCollider;
    /// <summary>
    /// Skips only contacts tagged Ground or Death; destructible ground has its own tag and is still
    /// handled.
    /// </summary>
    public bool ignoreGround;
    /// <summary>
    /// Destructible tiles hit on the caster's client with block damage enabled end the object even
    /// when this is off.
    /// </summary>
    public bool destroyOnHitWall;
    /// <summary>
    /// When off, the hit is still reported but the object flies on; the collider's list of lately
    /// struck fighters then keeps one pass from counting repeatedly.
    /// </summary>
    public bool destroyOnHitPlayer = true;
}

[Serializable]
public class TechniqueBlockSettings
{
    /// <summary>
    /// Read only on the caster's client for destructible ground; when off, such a tile is treated
    /// like any other wall.
    /// </summary>
    public bool Enabled;
    /// <summary>
    /// Goes with CircularDamage and the hit position to the map controller, which applies the tile
    /// damage.
    /// </summary>
    public int Diameter;
    public bool CircularDamage;
}

[Serializable]
public class TechniqueInitializeSettings
{
    public bool initDestroySettings;
    public bool enableColliderOnAwake;
    public bool moveOnAwake = true;
    public bool moveAfterTime;
    public float afterTime;
}

/// <summary>Movement queries of a technique object.</summary>
public interface ITechniqueMovement
{
    bool UsePlayerDirection { get; }
    Vector2 MoveDirection { get; }
    /// <summary>
    /// RandomAxis is a struct, so a caller gets a copy, and changing it does not alter the
    /// settings.
    /// </summary>
    RandomAxis X { get; }
    RandomAxis Y { get; }
}

[Serializable]
public class TechniqueMovementSettings : ITechniqueMovement
{
    public bool usePlayerDirection = true;
    public Vector2 moveDirection = new(1, 0);
    public RandomAxis randomX;
    public RandomAxis randomY;
    public bool useFX;
    public float effectSpeed;
    public TechniqueMovementFX type;
    public Vector2 maxPosition;
    public bool reverseAngleX;

    /// <summary>
    /// These properties read the public fields on each call, so a field changed later shows through
    /// the interface at once.
    /// </summary>
    public bool UsePlayerDirection => usePlayerDirection;
    public Vector2 MoveDirection => moveDirection;
    public RandomAxis X => randomX;
    public RandomAxis Y => randomY;
}

[Serializable]
public class TechniqueFlySettings
{
    public bool forceUserFly;
    public bool useDirection;
    public Vector2 direction;
    public bool useAngle;
    public float angle;
}

[Serializable]
public class TechniqueDestroySettings
{
    public float TimeToDestroy = 2;
    public bool ShowExplosion;
    public bool ignoreLatency;
}

[Serializable]
public class TechniqueAttributes
{
    /// <summary>
    /// Decides more than the hit: a SmallBall leaves breakable objects undamaged, and one that
    /// loses to another type ends at its own position instead of the other's.
    /// </summary>
    public TechniqueDamageType damageType;
    public float moveSpeed = 5;
    public float extraDamage;
    public int destroyRelevance;
}

[Serializable]
public class TechniqueCallbackSettings
{
    public bool Enabled;
    public OnFinishTechniqueEvent OnTechniqueCollider;
    public bool UseInputCallback;
    public List<TechniqueInputCallbackSettings> InputCallback = new();
}

[Serializable]
public class TechniqueChargeSettings
{
    public bool enableAura;
    public bool automaticCharge;
    public float chargeRate;
}

[Serializable]
public class TechniqueNetworkSettings
{
    /// <summary>
    /// Acts on the struck player's client, which asks the room for the explosion; a fighter with
    /// its own hit receiver takes the hit before this is read.
    /// </summary>
    public bool clientSyncOnHitPlayer;
    /// <summary>
    /// Read whenever a contact ends the object through OnCollider, which includes fighters if
    /// destroyOnHitPlayer is on.
    /// </summary>
    public bool syncOnHitObjects;
}
