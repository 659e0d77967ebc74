using Kelvorn.Engine;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Techniques;

/// <summary>The settings techniques read on a host: the global holder's, else the gameplay scene's.</summary>
public static class TechniqueSettings
{
    public static Lua? Of(EngineHost host) => SceneServices.Settings(host) ?? SceneServices.Find<GameplayConfiguration>(host)?.Settings;

    /// <summary>The configuration of a technique id: the fighter's body's, else the settings' own list.</summary>
    public static BaseTechniqueProperty? Find(BasePlayerInstance fighter, int techniqueId) =>
        fighter.Attributes?.BodyProperty?.GetTechnique(techniqueId) ?? Of(fighter.Host)?.GetTechniqueConfig(techniqueId);
}
