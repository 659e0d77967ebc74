namespace Kelvorn.Game.Core;

/// <summary>The languages the translation tables are written in.</summary>
public enum Language
{
    English = 0,
    Portuguese = 1,
    Spanish = 2,
    French = 3,
    Italian = 4,
    German = 5,
    Indonesian = 6,
}
