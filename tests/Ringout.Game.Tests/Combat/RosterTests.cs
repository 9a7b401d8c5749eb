/*
 * Checks the decisions the roster makes about a round: whether the stage is clear, who is left,
 * whether a swing would be final, who takes part and where they start. Most tests start a round in
 * RoundRig, put combatants or coins into a chosen state and then ask the roster. The state is set
 * directly and queried without another step, so physics cannot change it in between. The placement
 * test instead prepares the field before the game begins and reads the start positions.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Combat;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Combat;

public class RosterTests
{
    // Each letter is one computer combatant: G grounded on the field, A airborne on the field,
    // O fallen out, H hidden (not in this round).
    [Theory]
    [InlineData("GGG", false, 0, false)]
    [InlineData("GGO", false, 0, false)]
    [InlineData("GOO", false, 0, true)]
    [InlineData("GAO", false, 0, true)]   // the airborne one does not count: the swing is final
    [InlineData("OAG", false, 1, true)]
    [InlineData("OOO", true, -1, true)]
    [InlineData("OHH", true, -1, true)]
    [InlineData("HGH", false, 1, true)]
    public void TheRoster_DecidesStageClear_LastPlayer_AndFinalHit(string states, bool cleared, int last, bool final)
    {
        using var rig = new RoundRig(cpus: 3);
        rig.StartPlay();
        rig.Settle();
        // The letter's position is the combatant's index. G needs no case because settling has
        // already left the combatants grounded and on the field.
        for (int i = 0; i < states.Length; i++)
        {
            var c = rig.Cpu(i);
            switch (states[i])
            {
                case 'H': c.GameObject.SetActive(false); break;
                case 'O': c.Data.OnStage = false; break;
                case 'A': c.OnGround = false; break;
            }
        }
        var roster = rig.Roster;
        Assert.Equal(cleared, roster.CheckStageClear());
        // GetLastPlayer gives the first combatant in order that is active and on the field,
        // grounded or not: OAG yields index 1, the airborne one. With nobody left it is null,
        // written as -1 in the rows.
        Assert.Same(last < 0 ? null : rig.Cpu(last), roster.GetLastPlayer());
        // A hit is final when no more than one combatant stands grounded, so GGO is not final but
        // GAO is.
        Assert.Equal(final, roster.CheckFinalHit());

        // While the player is scaled down a hit is never final, even in the rows where the roster
        // alone would say so.
        rig.Player.Data.IsDownScale = true;
        Assert.False(roster.CheckFinalHit());
    }

    [Fact]
    public void OnABonusStage_TheLastCoin_ClearsTheStage_WhateverComputerCombatantsRemain()
    {
        using var rig = new RoundRig(cpus: 2);
        rig.StartPlay(stage: GameStage.Bonus);
        rig.AddCoin(new Vector3(3f, 0.5f, 3f));
        rig.AddCoin(new Vector3(-3f, 0.5f, 3f));
        var coins = rig.ActiveCoins();
        Assert.Equal(2, coins.Count);

        // Starting at index 1 leaves exactly one coin, so the next check sees the stage just short
        // of clear.
        for (int i = 1; i < coins.Count; i++) rig.Items.RecycleItem(coins[i], false);
        Assert.False(rig.Roster.CheckStageClear());
        rig.Items.RecycleItem(coins[0], false);
        Assert.True(rig.Roster.CheckStageClear());
        // Both combatants are still in play, which shows that the coins alone decided it.
        Assert.True(rig.Cpu(0).IsStage && rig.Cpu(1).IsStage);
    }

    [Fact]
    public void OnTheTitle_OnlyThePlayerIsShown_AndAGameNamesTheComputerCombatantsApart()
    {
        using var rig = new RoundRig(cpus: 7);
        Assert.True(rig.Game.IsTitle);
        Assert.True(rig.Player.GameObject.ActiveSelf);
        for (int i = 0; i < 7; i++) Assert.False(rig.Cpu(i).GameObject.ActiveSelf);

        rig.StartPlay();
        var names = new HashSet<string>();
        var list = RandomNamesData.Load().Names;
        for (int i = 0; i < 7; i++)
        {
            var c = rig.Cpu(i);
            Assert.True(c.GameObject.ActiveSelf);
            // IDs run one above the index because 0 belongs to the player; ring-out credit relies
            // on this numbering.
            Assert.Equal(i + 1, c.ID);
            Assert.Contains(c.Data.BaseName, list);
            // Add returns false for a name already in the set, so a repeat fails here.
            Assert.True(names.Add(c.Data.BaseName), "names repeat");
        }
        Assert.Equal(0, rig.Player.ID);
        Assert.Equal("PLAYER", rig.Player.Data.BaseName);
    }

    [Theory]
    [InlineData(false, false)]  // a ring of all four
    [InlineData(true, false)]   // the player in the middle, the others around
    [InlineData(false, true)]   // the field's own start points
    public void Placement_FollowsTheField(bool centre, bool points)
    {
        // The rig is not started yet, because the field's layout has to be set before the first
        // step and the start of the game.
        using var rig = new RoundRig(cpus: 3, start: false);
        rig.Field.Content.UseCenterPlayer = centre;
        // Four points at x = -1.5, -0.5, 0.5 and 1.5, one for each combatant, all at z = 3.
        if (points)
            for (int i = 0; i < 4; i++) rig.AddSpawnPoint(new Vector3(i - 1.5f, 0f, 3f));
        rig.Step();
        rig.Game.GoGame(GameMode.Common);

        // Start positions are given for the pivot, so the expected height is the pivot's height
        // above the ground.
        float h = rig.Player.PivotHeight;
        var p = rig.Player.OriginWorldPos;
        if (points)
        {
            Assert.Equal(new Vector3(-1.5f, h, 3f), p);
            // Points are handed out in order: the first to the player, the second to the first
            // computer combatant.
            Assert.Equal(new Vector3(-0.5f, h, 3f), rig.Cpu(0).OriginWorldPos);
        }
        else if (centre)
        {
            Assert.Equal(new Vector3(0f, h, 0f), p);
            // Only the distance from the centre is checked, not the angle, so the spacing around
            // the ring is left open.
            for (int i = 0; i < 3; i++)
                Assert.Equal(rig.Field.RingRadius, new Vector2(rig.Cpu(i).OriginWorldPos.X, rig.Cpu(i).OriginWorldPos.Z).Length(), 3);
        }
        else
        {
            Assert.Equal(rig.Field.RingRadius, new Vector2(p.X, p.Z).Length(), 3);
        }
    }
}
