namespace Kelvorn.Protocol.Game;

/// <summary>
/// What a technique cast costs, on both sides of the wire: a behaviour's mp is authored in tenths of
/// energy and its staminaRequired in hundredths of stamina. A cast is affordable with at least that much.
/// </summary>
public static class TechniqueCost
{
    public static float Energy(float mp) => mp * 10;

    public static float Stamina(float staminaRequired) => staminaRequired * 100;

    public static bool CanAfford(float energy, float stamina, float mp, float staminaRequired) =>
        energy >= Energy(mp) && stamina >= Stamina(staminaRequired);
}
