/*
 * Pins down the rules behind the social windows by calling their static methods and records
 * directly, with no scene and no backend. Most tests are tables of input and expected result,
 * covering the countdown and lucky wheel, the battle pass, the ranking tabs, clan input and member
 * rows. The two tests of refusal messages share the Error helper, which builds the failed reply.
 * The pass and mission tests go further and turn whole records into rows or lines, whose order and
 * state are then compared.
 */
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Menus.SocialMenus;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>The social windows' counting, angles, bars and message tables.</summary>
public sealed class SocialRulesTests
{
    /// <summary>
    /// A borrow uses up a call of its own without taking a second: 0:1:0 becomes 0:0:60, and 1:0:0
    /// becomes 0:60:60. The result is false once hours, minutes and seconds are all zero, even with
    /// days left.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, "0:0:60", true)]    // a borrowed unit restarts at 60, not 59
    [InlineData(1, 0, 0, 0, "0:60:60", true)]
    [InlineData(0, 0, 5, 0, "0:0:4", true)]
    [InlineData(0, 0, 0, 2, "0:0:0", false)]    // days are never counted down
    [InlineData(0, 0, 0, 0, "0:0:0", false)]
    public void TheWheelAndMissionCountdownTick(int hours, int minutes, int seconds, int days, string after, bool counted)
    {
        var t = new DBTime { days = days, hours = hours, minutes = minutes, seconds = seconds };
        Assert.Equal(counted, t.DecreaseSecondFrom60());
        Assert.Equal(after, $"{t.hours}:{t.minutes}:{t.seconds}");
        Assert.Equal(days, t.days);
    }

    [Fact]
    public void ACountdownOfAnHourRunsDownToZeroAndStops()
    {
        var t = new DBTime { hours = 1 };
        int ticks = 0;
        while (t.DecreaseSecondFrom60()) ticks++;
        // The hour's borrow, then 60 minutes of 60 seconds and a borrow each, then the last 60 seconds.
        Assert.Equal(1 + 60 * 61 + 60, ticks);
        Assert.True(LuckyWheelController.Ready(t));
    }

    /// <summary>
    /// The rest angle is -(360 * turns + item * angle per sector). For 12 sectors, item 4 and 3
    /// turns that is -(1080 + 120) = -1200. Zero sectors must give an angle of 0 instead of a
    /// division by zero, which leaves just the full turns.
    /// </summary>
    [Theory]
    [InlineData(12, 4, 3, 30f, -1200f)]
    [InlineData(8, 0, 2, 45f, -720f)]
    [InlineData(7, 6, 2, 51f, -1026f)]   // 360 div 7 in whole numbers
    [InlineData(0, 3, 2, 0f, -720f)]
    public void TheWheelRestsOnTheDrawnSector(int sectors, int item, int turns, float perItem, float rest)
    {
        Assert.Equal(perItem, SpinWheel.AnglePerItem(sectors));
        Assert.Equal(rest, SpinWheel.RestAngle(perItem, item, turns));
    }

    /// <summary>
    /// The time is added only while some is left, and its numbers are not padded, so one minute
    /// reads 1:0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Free spin")]
    [InlineData(0, 1, 0, "Free spin\n<color=yellow><size=12>1:0")]
    [InlineData(5, 2, 7, "Free spin\n<color=yellow><size=12>5:2:7")]   // hours in front while there are any
    public void TheFreeSpinLabel(int hours, int minutes, int seconds, string label)
        => Assert.Equal(label, LuckyWheelController.FreeSpinLabel("Free spin", new DBTime { hours = hours, minutes = minutes, seconds = seconds }));

    [Theory]
    [InlineData(100, "100\nGold")]
    [InlineData(2, "2\nGold")]
    [InlineData(1, "Gold")]
    public void ASectorShowsItsAmountFromTwo(int amount, string title)
        => Assert.Equal(title, LuckyWheelController.SectorTitle(new DBLuckyWheelReward { amount = amount, name = "Gold" }));

    /// <summary>
    /// A level takes 100000 experience. At level 3 with 25000 the bar is a quarter full and 75000
    /// are missing to level 4. No progress record counts as level 0 with nothing earned, and the
    /// last level, here 10, shows a full bar although its experience is 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0f, "100000 xp <size=10>to</size> lv. 1")]
    [InlineData(true, 3, 25000, 0.25f, "75000 xp <size=10>to</size> lv. 4")]
    [InlineData(true, 10, 0, 1f, "<color=yellow>Complete!</color>")]
    public void ThePassBar(bool progress, int level, int experience, float fill, string text)
    {
        var (f, t) = BattlePassMenuController.Bar(progress ? new DBUsersBattlePassProgress { level = level, experience = experience } : null, 10);
        Assert.Equal(fill, f, 3);
        Assert.Equal(text, t);
    }

    [Fact]
    public void ThePassListsBothTiersLevelByLevelLockedUntilTheTierIsOwnedAndTheLevelReached()
    {
        var pass = new DBBattlePass { id = 1, steps = 10 };
        // Each step adds its premium reward before its basic one, so the basic-first order
        // expected below cannot simply come from the order of insertion.
        for (int step = 1; step <= 4; step++)
            foreach (var license in new[] { BattlePassLicense.PremiumLicense, BattlePassLicense.BasicLicense })
                pass.rewards.Add(new DBBattlePassReward { license = license, step = step, settings = { nameHash = "c_1", amount = step * 100 } });
        // The user owns only the basic tier, stands at level 3 and has already taken the basic
        // reward of step 2.
        var user = new DBUserBattlePassData
        {
            userProgress = new DBUsersBattlePassProgress { level = 3, experience = 25000 },
            userLicenses = { new DBUsersBattlePassLicenses { license = BattlePassLicense.BasicLicense } },
            takenRewards = { new DBUsersBattlePassRewards { license = BattlePassLicense.BasicLicense, step = 2 } },
        };
        var rows = BattlePassMenuController.SlotData(pass, user, _ => null);
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 4, 4 }, rows.Select(r => r.step));
        Assert.Equal(new[] { BattlePassLicense.BasicLicense, BattlePassLicense.PremiumLicense }, rows.Take(2).Select(r => r.license));
        // The premium tier is not owned: its rows stay locked at every level.
        string C = BattlePassSlot.Claimable, T = BattlePassSlot.Taken, L = BattlePassSlot.Locked;
        // Read in pairs of basic and premium: basic is claimable at steps 1 and 3, taken at step
        // 2, and locked at step 4 because the level is 3.
        Assert.Equal(new[] { C, L, T, L, C, L, L, L }, rows.Select(BattlePassSlot.Mark));
        Assert.StartsWith("100 ", rows[0].name);
        Assert.StartsWith(BattlePassMenuController.PremiumMark + ": 100 ", rows[1].name);
        // Adding the licence and building the rows again unlocks premium for steps 1 to 3, while
        // step 4 stays locked for both tiers.
        user.userLicenses.Add(new DBUsersBattlePassLicenses { license = BattlePassLicense.PremiumLicense });
        Assert.Equal(new[] { C, C, T, C, C, C, L, L }, BattlePassMenuController.SlotData(pass, user, _ => null).Select(BattlePassSlot.Mark));
        // Without pass data every row is locked and counts as taken.
        Assert.All(BattlePassMenuController.SlotData(pass, null, _ => null), r => Assert.True(r.locked && r.rewardWasTaken));
    }

    /// <summary>
    /// Builds a refused reply with the status in both places that hold it. Called without errors,
    /// it yields an empty list and not null.
    /// </summary>
    private static DBRequestError Error(int status, params (string Field, int Code)[] errors) => new("refused", status)
    {
        networkStatus = status,
        errors = errors.Select(e => new DBRequestErrorParam { field = e.Field, code = e.Code }).ToList(),
    };

    /// <summary>
    /// The code -1 is a marker of this table and stands for a reply without any errors, which gets
    /// the general text. The status matters as well: the last row repeats the first one's field and
    /// code under 500 and gets no purchase message.
    /// </summary>
    [Theory]
    [InlineData(422, "coin_id", 1, "O passe não está a venda com esta moeda")]
    [InlineData(422, "license_id", 2, "O ususario ja tem o passe")]
    [InlineData(422, "coin_id", 3, "O usuário nao tem dinheiro suficiente")]
    [InlineData(422, "", -1, "erro desconhecido")]
    [InlineData(422, "coin_id", 9, "")]
    [InlineData(500, "coin_id", 1, "")]
    public void APurchaseRefusalsMessage(int status, string field, int code, string message)
        => Assert.Equal(message, BattlePassMenuHandler.FailMessage(code == -1 ? Error(status) : Error(status, (field, code))));

    /// <summary>
    /// The field is needed beside the code, since code 1 means a missing pass for license_id but
    /// has no message for step.
    /// </summary>
    [Theory]
    [InlineData("license_id", 1, "You do not own this pass")]
    [InlineData("step", 2, "This level is not reached yet")]
    [InlineData("step", 3, "This reward was already taken")]
    [InlineData("step", 1, "")]
    public void AClaimRefusalsMessageSaysWhyByField(string field, int code, string message)
        => Assert.Equal(message, BattlePassMenuHandler.ClaimFailMessage(Error(422, (field, code))));

    /// <summary>
    /// The tabs run opposite to the enum: the value is 3 - tab, so tab 0 is Global with value 3 and
    /// tab 3 is Daily with value 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    public void ARankingTabStandsForThreeLessItsPlace(int tab, int value)
    {
        Assert.Equal(value, RankingWindow.TabValue(tab));
        Assert.Equal(RankingWindow.IntervalTabs[tab], new[] { "r_4", "r_3", "r_2", "r_1" }[tab]);
        Assert.Equal(((RankingInterval)value).ToString(), new[] { "Global", "Month", "Week", "Daily" }[tab]);
    }

    /// <summary>
    /// Text that is no number, a negative number and a number too large for an int all come back as
    /// 0, without an exception.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("-4", 0)]
    [InlineData("999999999999", 0)]   // past an id's range: no player, the button stays off
    public void APlayerIdAsTyped(string text, int id) => Assert.Equal(id, ClanDialogs.ParsePlayerId(text));

    /// <summary>
    /// Both minimums are three characters. The two middle rows each leave just one part too short,
    /// so each limit is tested on its own.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("ab", "KLV", false)]
    [InlineData("abc", "KL", false)]
    [InlineData("abc", "KLV", true)]
    public void CreatingNeedsNameAndTagAtTheirMinimum(string name, string tag, bool can)
        => Assert.Equal(can, new ClanDialogs.CreateClanSettings { name = name, tag = tag }.CanCreateCan);

    /// <summary>
    /// The rank is printed by its enum name above the nickname. A member record without a score
    /// still ends in a line with 0.
    /// </summary>
    [Theory]
    [InlineData(GuildMemberPrivilege.Leader, "<color=yellow><size=10>Leader</size></color>\nria")]
    [InlineData(GuildMemberPrivilege.ViceLeader, "<color=yellow><size=10>ViceLeader</size></color>\nria")]
    public void AMemberRowShowsItsRankOverTheNickname(GuildMemberPrivilege privilege, string text)
    {
        var member = new DBGuildMember { privilege = privilege, user = new DBUser { nickname = "ria" } };
        Assert.Equal(text, TemplateGuildMember.NicknameText(member));
        Assert.EndsWith("\n0", TemplateGuildMember.ScoreText(member));
    }

    [Fact]
    public void MissionLinesFollowTheRecordsAndLeaveOutLaterSteps()
    {
        // The mission stands at step 1, and its progress entries refer to the objectives by id:
        // objective 3 has a score of 2 out of 5, and upgrade 4 is complete. Objective 9 belongs to
        // step 2.
        var mission = JObject.Parse("""
        {
          "mission": { "id": 7, "name_hash": "m", "missions_type": 1 },
          "mission_step_data": { "step": 1, "initialized": true, "step_avaiable": true, "progress_step": 1,
            "mission_progress": { "progress": [ { "objective_id": 3, "score": 2, "target_score": 5, "complete": false } ],
                                  "upgrades": [ { "objective_id": 4, "complete": true } ] } },
          "mission_step": { "step": 1, "objectives": {
            "score_objectives": [ { "id": 3, "target_score": 5, "step": 1, "rules": { "character_rules": [ { "missions_objective_type_id": 3, "character": { "id": 1, "name": "Tovak" } }, { "missions_objective_type_id": 1, "character": { "id": 2, "name": "Ria" } } ] } },
                                  { "id": 9, "target_score": 1, "step": 2, "rules": {} } ],
            "user_character_upgrades": [ { "id": 4, "step": 0, "upgrade_index": 3, "character": { "name": "Tovak" }, "upgrade": { "name": "Power" } } ] } },
          "mission_rewards": { "coins": [ { "amount": 300, "data": { "id": 1 } } ], "experience": [ { "amount": 200 } ], "battle_pass_experience": [ { "amount": 50000 } ] }
        }
        """).ToObject<DBMissionData>()!;
        var lines = MissionsUtils.GetObjectivesPhrases(mission.missionStepData, mission.missionStep!, mission.missionStepData.missionProgress, true);
        Assert.Equal(2, lines.Count);   // the step-2 objective is not shown yet
        // The score comes from the progress entry with the same objective id. Of the two
        // characters in the rules, only the one with objective type 3 appears in the line.
        Assert.Equal("<color=yellow>(2/5)</color>  5   Tovak", lines[0]);   // the word texts are empty here
        // The completed progress entry puts the done mark in front. This upgrade carries step 0
        // and is listed although the mission is at step 1.
        Assert.StartsWith(MissionsUtils.Done + " <color=grey>Upgrade <color=yellow>Power</color>", lines[1]);
        var rewards = MissionsUtils.GetRewardsPhrases(mission.missionRewards);
        // The rewards come out as coins, experience, then pass experience, and the sprite number
        // is the coin's id.
        Assert.Equal(new[] { "<sprite=1> 300 ", "200 ", "50000 " }, rewards);
        // Lists the reply leaves out are empty, never missing.
        Assert.Empty(mission.missionRewards.characterSkins);
        Assert.Empty(new DBMissionData().missionRewards.transformations);
        Assert.False(mission.IsComplete);
        // This mission has a step number but is given no mission step, and that counts as
        // complete; the parsed mission above has one and does not.
        Assert.True(new DBMissionData { missionStepData = { step = 1 } }.IsComplete);
    }
}
