namespace Kelvorn.Game.Core.Options;

/// <summary>The stored options: their keys and the values read when a key was never written.</summary>
public static class OptionKeys
{
    public const string TrembleWhenEnergize = "trembleWhenEnergize";
    public const string TrembleWhenTransformation = "trembleWhenTransformation";
    public const string ShowDamage = "showDamage";
    public const string ShowExpBar = "showExpBar";
    public const string UseFixedJoystick = "useFixedJoystick";
    public const string ButtonsOpacity = "buttonsOpacity";
    public const string CanvasSize = "canvasSize";
    public const string GeneralVolume = "generalVolume";
    public const string FxVolume = "fxVolume";
    public const string AmbienceVolume = "ambienceVolume";

    public const bool TrembleWhenEnergizeDefault = true;
    public const bool TrembleWhenTransformationDefault = true;
    public const bool ShowDamageDefault = true;
    public const bool ShowExpBarDefault = true;
    public const bool UseFixedJoystickDefault = false;
    public const float ButtonsOpacityDefault = 0.5f;
    public const float CanvasSizeDefault = 0.5f;
    public const float GeneralVolumeDefault = 0.1f;
    public const float FxVolumeDefault = 0.35f;
    public const float AmbienceVolumeDefault = 0.2f;

    /// <summary>A volume at or below this switches its channel off (the value is still stored).</summary>
    public const float SilenceThreshold = 0.025f;
}
