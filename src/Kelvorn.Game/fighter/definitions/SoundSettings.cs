using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;

namespace Kelvorn.Game.Fighter;

/// <summary>The sound a combo step makes when it lands.</summary>
[Serializable]
public class SoundSettings
{
    public SoundClip? hitClip;
}
