using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Techniques;

/// <summary>What draws a pooled technique object: configured when the object is handed out, disposed when it returns.</summary>
public abstract class BaseSpecialArt : Behaviour
{
    public abstract void Configure(TechniqueBehavior settings, UserTechniqueData data, int layer);

    public abstract void Dispose();
}
