namespace Kelvorn.Game.Backend.Client;

/// <summary>A login reply that lacks a member a login must hold, or holds it in the wrong shape.</summary>
public sealed class LoginReplyException(string message) : Exception(message);
