/*
 * Numbers the clan ranks from 1, so an unset value matches none.
 */
namespace Kelvorn.Game.Backend.Records;

/// <summary>Clan ranks.</summary>
public enum GuildMemberPrivilege
{
    Leader = 1,
    ViceLeader = 2,
    Member = 3,
}
