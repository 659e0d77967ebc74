namespace Kelvorn.Game.Net;

/// <summary>Who logs in to a game server: the shown nickname (with any privilege tag), the backend key and user id.</summary>
public sealed record LoginProfile(string Nickname, string AuthorizationKey, int UserId, string PrivilegeTag = "");
