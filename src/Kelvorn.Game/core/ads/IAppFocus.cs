namespace Kelvorn.Game.Core.Ads;

/// <summary>Whether the application counts as in focus for granting rewards.</summary>
public interface IAppFocus
{
    bool InFocus { get; }
}
