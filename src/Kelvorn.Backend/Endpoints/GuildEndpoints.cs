/*
 * Runs the clans on three tables: guilds, guild_members and guild_invitations. A handler finds the
 * caller's clan with MembershipOf, checks the rules, writes, and then builds its answer from the
 * stored rows with GuildJson, so the writes have to come first. A user belongs to at most one
 * clan, which Create and Accept check before they add a member. Leave keeps clans from being left
 * empty or leaderless: it hands leadership on, or deletes the clan with its last member.
 */
using Kelvorn.Backend.Http;
using Kelvorn.Backend.Storage;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Backend.Endpoints;

/// <summary>Clans: create, invite, accept, decline, leave and the lists; leaders and vice-leaders invite.</summary>
public static class GuildEndpoints
{
    /// <summary>
    /// A lower number is a higher rank. The member list and the choice of a new leader sort by this
    /// value, so renumbering the ranks changes both.
    /// </summary>
    public const int Leader = 1;
    /// <summary>
    /// May invite like the leader, and comes before plain members when a leader leaves.
    /// </summary>
    public const int ViceLeader = 2;
    /// <summary>
    /// The rank given to whoever joins by accepting an invitation.
    /// </summary>
    public const int Member = 3;
    public const int InviteMessageMax = 100;

    public static void Map(ApiRouter r)
    {
        r.Post("guild/createGuild", Create);
        r.Post("guild/inviteMember", Invite);
        r.Post("guild/declineInvitation", c =>
        {
            int id = c.Fields.Int("invite_id");
            // The delete matches the receiver as well as the id, so another user's invitation
            // gives 0 rows and the same refusal as an unknown id.
            if (c.Db.Exec("DELETE FROM guild_invitations WHERE id = $i AND to_user = $u", ("$i", id), ("$u", c.UserId)) == 0)
                throw ApiException.Validation("invite_id", 1, "Unknown invitation.");
            return new JObject { ["invitations"] = Invitations(c) };
        });
        r.Post("guild/acceptInvitation", Accept);
        r.Post("guild/leaveGuild", Leave);
        // Having no clan is a normal answer here, sent as null and not as an error.
        r.Get("guild/getUserGuild", c => new JObject { ["user_guild_data"] = MembershipOf(c) is { } m ? GuildJson(c, m.GuildId) : JValue.CreateNull() });
        r.Get("guild/listUserInvitations", c => new JObject { ["invitations"] = Invitations(c) });
        r.Get("guild/getGuildHome", c => new JObject { ["guild_home"] = new JObject { ["top_guilds"] = TopGuilds(c) } });
    }

    /// <summary>How many clans the top-clans list shows.</summary>
    public const int TopGuildCount = 20;

    /// <summary>The best clans by score (older first on a tie), with their members; whom a clan invited stays its own business.</summary>
    private static JArray TopGuilds(ApiContext c)
        => new(c.Db.Query("SELECT id FROM guilds ORDER BY global_score DESC, id LIMIT $n", r => r.GetInt64(0), ("$n", TopGuildCount))
            .Select(id => GuildJson(c, id, withInvitations: false)));

    private sealed record Membership(long GuildId, int Privilege);

    /// <summary>
    /// Looks up the caller unless another user's id is given, as Invite does for the invited user.
    /// Null means no clan; taking the first row is enough because a user has at most one.
    /// </summary>
    private static Membership? MembershipOf(ApiContext c, long? userId = null)
    {
        var rows = c.Db.Query("SELECT guild_id, privilege FROM guild_members WHERE user_id = $u", r => new Membership(r.GetInt64(0), r.GetInt32(1)), ("$u", userId ?? c.UserId));
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// A missing user gives an empty nickname and enabled false, and a nickname that is null
    /// becomes empty, so one such user does not make the whole clan record fail.
    /// </summary>
    private static JObject User(ApiContext c, long id)
    {
        var rows = c.Db.Query("SELECT nickname, enabled FROM users WHERE id = $u", r => (r.IsDBNull(0) ? "" : r.GetString(0), r.GetInt32(1) != 0), ("$u", id));
        return new JObject { ["id"] = id, ["nickname"] = rows.Count == 0 ? "" : rows[0].Item1, ["enabled"] = rows.Count != 0 && rows[0].Item2 };
    }

    /// <summary>
    /// The clan must exist: the [0] throws when no row is found. Callers take the id from a
    /// membership, an invitation or the guilds table itself. Each member and each side of an
    /// invitation costs one more query through User.
    /// </summary>
    private static JObject GuildJson(ApiContext c, long guildId, bool withInvitations = true)
    {
        var g = c.Db.Query("SELECT name, description, tag, tag_color, global_score FROM guilds WHERE id = $g",
            r => (Name: r.GetString(0), Desc: r.GetString(1), Tag: r.GetString(2), Color: r.GetInt32(3), Score: r.GetInt64(4)), ("$g", guildId))[0];
        // Leaders come first, then vice-leaders, then members, by user id within a rank. The
        // member count in the answer is the length of this list.
        var members = new JArray(c.Db.Query("SELECT user_id, privilege FROM guild_members WHERE guild_id = $g ORDER BY privilege, user_id", r => (r.GetInt64(0), r.GetInt32(1)), ("$g", guildId))
            .Select(m => new JObject { ["guilds_members_privileges_id"] = m.Item2, ["user"] = User(c, m.Item1) }));
        // Without invitations the key is still sent, with an empty list, so the record keeps its
        // shape.
        var invitations = !withInvitations ? new JArray() : new JArray(c.Db.Query("SELECT id, from_user, to_user, message FROM guild_invitations WHERE guild_id = $g ORDER BY id",
                r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3)), ("$g", guildId))
            .Select(i => new JObject { ["id"] = i.Item1, ["from_user"] = User(c, i.Item2), ["to_user"] = User(c, i.Item3), ["message"] = i.Item4 }));
        // The score goes out twice from the same column: as global_score and as the one entry of
        // scores.
        return new JObject
        {
            ["name"] = g.Name,
            ["description"] = g.Desc,
            ["tag"] = g.Tag,
            ["tag_color"] = g.Color,
            ["additional_members"] = 0,
            ["current_members"] = members.Count,
            ["global_score"] = g.Score,
            ["guild_members"] = members,
            ["guilds_members_invitations"] = invitations,
            ["scores"] = new JArray(new JObject { ["category"] = 1, ["score"] = g.Score }),
        };
    }

    private static JObject MembershipJson(ApiContext c, Membership m)
        => new() { ["guilds_members_privileges_id"] = m.Privilege, ["guild"] = GuildJson(c, m.GuildId) };

    /// <summary>
    /// Each entry carries the full clan record, so an invitation must not outlive its clan, or this
    /// list would throw for the invited user.
    /// </summary>
    private static JArray Invitations(ApiContext c)
        => new(c.Db.Query("SELECT id, message, guild_id FROM guild_invitations WHERE to_user = $u ORDER BY id", r => (r.GetInt64(0), r.GetString(1), r.GetInt64(2)), ("$u", c.UserId))
            .Select(i => new JObject { ["id"] = i.Item1, ["message"] = i.Item2, ["guild"] = GuildJson(c, i.Item3) }));

    /// <summary>
    /// Accepts letters and digits of any script, since char.IsLetterOrDigit works on Unicode; of
    /// the white space only the plain space can pass. An empty text passes too, so callers check
    /// the length as well.
    /// </summary>
    private static bool Letters(string s, bool spaces)
        => s.All(ch => char.IsLetterOrDigit(ch) || (spaces && ch == ' '));

    /// <summary>Codes: 1 already in a clan, 6 name (3–15 letters, digits, spaces; unique), 7 tag (3–4 letters or digits; unique), 8 description (at most 100).</summary>
    private static object Create(ApiContext c)
    {
        // Trimmed before the length check, so "  Ab " counts as 2 characters and is refused. A
        // field left out becomes empty and gets the same code as a bad name.
        string name = (c.Fields.Optional("guild_name") ?? "").Trim();
        string tag = (c.Fields.Optional("guild_tag") ?? "").Trim();
        string description = c.Fields.Optional("guild_description") ?? "";
        if (MembershipOf(c) != null) throw ApiException.Validation("guild", 1, "Already in a clan.");
        if (name.Length is < 3 or > 15 || !Letters(name, spaces: true)) throw ApiException.Validation("guild_name", 6, "Invalid clan name.");
        if (tag.Length is < 3 or > 4 || !Letters(tag, spaces: false)) throw ApiException.Validation("guild_tag", 7, "Invalid clan tag.");
        if (description.Length > 100) throw ApiException.Validation("guild_description", 8, "Description too long.");
        // The name and the tag are each looked up before anything is written, so a refusal leaves
        // no half-made clan behind.
        if (c.Db.Scalar<long?>("SELECT id FROM guilds WHERE name = $n", ("$n", name)) != null) throw ApiException.Validation("guild_name", 6, "Clan name in use.");
        if (c.Db.Scalar<long?>("SELECT id FROM guilds WHERE tag = $t", ("$t", tag)) != null) throw ApiException.Validation("guild_tag", 7, "Clan tag in use.");
        // The new id is needed for the member row below. Score and tag colour are not given, so
        // the table's defaults fill them, and GuildJson reads both as plain numbers.
        long id = c.Db.Insert("INSERT INTO guilds (name, tag, description) VALUES ($n, $t, $d)", ("$n", name), ("$t", tag), ("$d", description));
        c.Db.Exec("INSERT INTO guild_members (user_id, guild_id, privilege) VALUES ($u, $g, $p)", ("$u", c.UserId), ("$g", id), ("$p", Leader));
        var m = new Membership(id, Leader);
        // Built after the leader's row is in, so the new clan already shows one member.
        return new JObject { ["user_guild_data"] = MembershipJson(c, m), ["guild_data"] = GuildJson(c, id) };
    }

    /// <summary>
    /// Codes as the invite dialog reads them: 1 not in a clan, 2 not allowed to invite, 3 clan full, 4 unknown user,
    /// 5 user already in a clan, 6 already invited. The invitation's own text travels as "message".
    /// </summary>
    private static object Invite(ApiContext c)
    {
        int to = c.Fields.Int("to_user_id");
        // The message is optional and empty when left out. Its length is limited before the trim,
        // so spaces at the ends count towards the limit.
        string message = c.Fields.Has("message") ? c.Fields.Text("message", InviteMessageMax).Trim() : "";
        // The checks run from the sender to the clan to the invited user, and the first that fails
        // decides the code the dialog gets.
        var m = MembershipOf(c) ?? throw ApiException.Validation("to_user_id", 1, "Not in a clan.");
        if (m.Privilege is not (Leader or ViceLeader)) throw ApiException.Validation("to_user_id", 2, "Not allowed to invite.");
        // Counts members only, not open invitations, so a clan may invite more users than it has
        // room for. That is why Accept checks the limit again.
        if (c.Db.Scalar<int>("SELECT COUNT(*) FROM guild_members WHERE guild_id = $g", ("$g", m.GuildId)) >= BackendLimits.GuildMemberLimit)
            throw ApiException.Validation("to_user_id", 3, "The clan is full.");
        // One code covers inviting oneself, an id that does not exist and an account that has no
        // nickname yet.
        if (to == c.UserId || c.Db.Scalar<long?>("SELECT id FROM users WHERE id = $u AND nickname IS NOT NULL", ("$u", to)) == null)
            throw ApiException.Validation("to_user_id", 4, "Unknown user.");
        if (MembershipOf(c, to) != null) throw ApiException.Validation("to_user_id", 5, "The user is in a clan.");
        // Looks only at this clan's invitations, so a user can hold invitations from several clans
        // at once.
        if (c.Db.Scalar<long?>("SELECT id FROM guild_invitations WHERE guild_id = $g AND to_user = $u", ("$g", m.GuildId), ("$u", to)) != null)
            throw ApiException.Validation("to_user_id", 6, "Already invited.");
        c.Db.Exec("INSERT INTO guild_invitations (guild_id, from_user, to_user, message, created_at) VALUES ($g, $f, $t, $m, $n)",
            ("$g", m.GuildId), ("$f", c.UserId), ("$t", to), ("$m", message), ("$n", c.Now));
        return new JObject { ["guild_data"] = GuildJson(c, m.GuildId) };
    }

    private static object Accept(ApiContext c)
    {
        int id = c.Fields.Int("invite_id");
        // Matching the receiver as well as the id keeps a user from accepting an invitation meant
        // for someone else.
        var rows = c.Db.Query("SELECT guild_id FROM guild_invitations WHERE id = $i AND to_user = $u", r => r.GetInt64(0), ("$i", id), ("$u", c.UserId));
        // The row count is tested first, so rows[0] is not read when there is no invitation. The
        // clan may have filled up since the invitation was sent; with a limit of 20, a clan of 20
        // is full and one of 19 takes one more.
        bool full = rows.Count == 1 && c.Db.Scalar<int>("SELECT COUNT(*) FROM guild_members WHERE guild_id = $g", ("$g", rows[0])) >= BackendLimits.GuildMemberLimit;
        // A missing invitation, a full clan and a caller already in a clan share one code. The
        // refusal carries the caller's current invitations, so the client can redraw its list.
        if (rows.Count == 0 || full || MembershipOf(c) != null)
            throw ApiException.Validation("invite_id", 2, "Invitation not available.", new JObject { ["user_invitations"] = Invitations(c) });
        long guildId = rows[0];
        c.Db.Exec("INSERT INTO guild_members (user_id, guild_id, privilege) VALUES ($u, $g, $p)", ("$u", c.UserId), ("$g", guildId), ("$p", Member));
        // Drops every invitation of the user, not just the accepted one, since a clan member
        // cannot accept another.
        c.Db.Exec("DELETE FROM guild_invitations WHERE to_user = $u", ("$u", c.UserId));
        return new JObject { ["user_guild_data"] = MembershipJson(c, new Membership(guildId, Member)), ["guild_data"] = GuildJson(c, guildId) };
    }

    private static object Leave(ApiContext c)
    {
        var m = MembershipOf(c) ?? throw ApiException.Validation("guild", 1, "Not in a clan.");
        // The leaver's row goes first, so the query below sees only those who stay and cannot pick
        // the leaver as the next leader.
        c.Db.Exec("DELETE FROM guild_members WHERE user_id = $u", ("$u", c.UserId));
        // Picks the highest rank and, within it, the lowest user id. With member 7 and vice-leader
        // 9 left, user 9 comes first.
        var next = c.Db.Query("SELECT user_id FROM guild_members WHERE guild_id = $g ORDER BY privilege, user_id LIMIT 1", r => r.GetInt64(0), ("$g", m.GuildId));
        if (next.Count == 0)
        {
            // The last member has gone. The invitations are deleted along with the clan, because
            // the lists of invited users would otherwise look up a clan that no longer exists.
            c.Db.Exec("DELETE FROM guild_invitations WHERE guild_id = $g", ("$g", m.GuildId));
            c.Db.Exec("DELETE FROM guilds WHERE id = $g", ("$g", m.GuildId));
        }
        else if (m.Privilege == Leader)
        {
            // Only a leaving leader is replaced; when anyone else leaves, the ranks stay as they
            // are. The user id is enough to find the row, as a user has only one membership.
            c.Db.Exec("UPDATE guild_members SET privilege = $p WHERE user_id = $u", ("$p", Leader), ("$u", next[0]));
        }
        return new JObject();
    }
}
