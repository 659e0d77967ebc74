namespace Kelvorn.Game.Core;

/// <summary>The settings could not be read; the message says which file and why.</summary>
public sealed class LuaLoadException : Exception
{
    public LuaLoadException(string message, Exception? inner = null) : base(message, inner) { }
}
