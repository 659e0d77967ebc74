namespace Kelvorn.Engine.Animation;

/// <summary>
/// At Time seconds into a clip, calls the method named Function on every behaviour of the animated
/// object that has one, with no argument or with Argument (string, int, float or the event itself).
/// </summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);
