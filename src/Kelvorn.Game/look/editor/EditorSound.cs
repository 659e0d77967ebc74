using Kelvorn.Game.Core;

namespace Kelvorn.Game.Look.Editor;

/// <summary>The button sound of the editor's widgets: the holder's sound manager, when there is one.</summary>
public static class EditorSound
{
    public static Action PlayButton { get; set; } = () => StaticComponents.instance?.SoundManager?.PlayButtonSound();
}
