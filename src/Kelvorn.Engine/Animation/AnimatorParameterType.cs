/*
 * Decides which Animator accessors accept a parameter; values are stored as floats.
 */
namespace Kelvorn.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }
