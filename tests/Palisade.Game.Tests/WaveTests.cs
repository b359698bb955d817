/*
 * Plays battles step by step in a simulated world and checks how a level's waves release their
 * enemy sequences. Each test builds a BattleWorld from a small hand-made record or from a level
 * number, advances it with World.Step or RunFor, and then reads the level's counters, the lanes
 * and the log. Building the world already runs the battle's first step, so the waves are under way
 * when a test begins. Master is static, so its flags describe the battle the test has just built.
 */
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Tests.BattleWorld;

namespace Palisade.Game.Tests;

public class WaveTests
{
    [Fact]
    public void A_sequence_at_time_0_appears_on_the_first_step_after_the_waves_start()
    {
        // Seq takes the delay first and the lanes after it, one enemy per lane: Seq(0, 1, 3) makes
        // the two enemies found below in lanes 1 and 3.
        using var b = new BattleWorld(Record(3, 3, Wave(Seq(0, 1, 3))));
        // The battle's first step started the waves (no HUD title, no tutorial); the group comes with the next.
        Assert.True(Master.isGameStart);
        Assert.Equal(0, b.Level.totalSequenceIndex);
        b.World.Step();
        Assert.Equal(2, b.TestEnemies.Count);
        Assert.Equal((1, 1), (b.Level.totalSequenceIndex, b.Level.totalSequences));
        // Enemies of one sequence are in their lanes' lists at once.
        Assert.Single(b.Lanes.GetCharactersInLaneByTag(1, "Enemy"));
        Assert.Empty(b.Lanes.GetCharactersInLaneByTag(2, "Enemy"));
        Assert.Single(b.Lanes.GetCharactersInLaneByTag(3, "Enemy"));
    }

    /// <summary>Sequences 3 s and 5 s into one wave: groups spawned by each real-time checkpoint, at a game speed.</summary>
    [Theory]
    [InlineData(1f, new[] { 2.9, 3.05, 7.9, 8.05 }, new[] { 0, 1, 1, 2 })]
    [InlineData(2f, new[] { 1.45, 1.55, 3.95, 4.05 }, new[] { 0, 1, 1, 2 })]
    [InlineData(0f, new[] { 10.0 }, new[] { 0 })]
    public void Sequence_delays_add_up_in_game_time(float speed, double[] checkpoints, int[] groups)
    {
        // The second delay counts from the first group, so the groups are due at 3 s and 3 + 5 = 8
        // s of game time. At speed 2 that is 1.5 s and 4 s of real time, and at speed 0 game time
        // stands still and nothing comes.
        using var b = new BattleWorld(Record(3, 3, Wave(Seq(3, 1), Seq(5, 2))));
        Time.TimeScale = speed;
        var elapsed = 0.0;
        for (var i = 0; i < checkpoints.Length; i++)
        {
            // RunFor takes a duration, not a point in time, so the part already played is
            // subtracted: from 2.9 to 3.05 it runs 0.15 s.
            b.RunFor(checkpoints[i] - elapsed);
            elapsed = checkpoints[i];
            Assert.Equal(groups[i], b.Level.totalSequenceIndex);
            // Each sequence here holds one enemy, so the enemy count must equal the sequence
            // count.
            Assert.Equal(groups[i], b.EnemiesMade);
        }
        Assert.Equal(2, b.Level.totalSequences);
    }

    [Fact]
    public void The_next_wave_waits_for_a_clear_field_checked_every_half_second()
    {
        using var b = new BattleWorld(Record(3, 3, Wave(Seq(0, 1, 3)), Wave(Seq(0, 2), Seq(2, 2))));
        b.World.Step();
        // The total covers both waves from the start: 1 + 2 = 3 sequences, of which the first has
        // appeared.
        Assert.Equal((1, 3), (b.Level.totalSequenceIndex, b.Level.totalSequences));
        Assert.True(b.Level.isCheckingEnemyExistToStartNewWave);
        b.RunFor(5);
        Assert.Equal(1, b.Level.totalSequenceIndex); // enemies still walking: wave 2 waits
        Assert.False(Master.isLevelComplete);

        var enemies = b.TestEnemies;
        GameObject.Destroy(enemies[0]);
        b.RunFor(1);
        Assert.Equal(1, b.Level.totalSequenceIndex); // one still walking

        // The checks fall at 0.5 s steps from the wave's end; the field clears between two of them.
        b.RunFor(0.1);
        GameObject.Destroy(enemies[1]);
        // The field clears 5 + 1 + 0.1 = 6.1 s after the wave's end. This run stops at 6.4 s, just
        // short of the check at 6.5 s, and the next one reaches 6.55 s, just past it.
        b.RunFor(0.3);
        Assert.Equal(1, b.Level.totalSequenceIndex);
        b.RunFor(0.15);
        Assert.Equal(2, b.Level.totalSequenceIndex);
        Assert.False(b.Level.isCheckingEnemyExistToStartNewWave);
        Assert.Single(b.Lanes.GetCharactersInLaneByTag(2, "Enemy"));

        // Within the wave the next sequence does not wait for the field.
        b.RunFor(2.05);
        Assert.Equal(3, b.Level.totalSequenceIndex);
        // The first enemy of wave 2 was not removed, so two in lane 2 show that the 2 s delay
        // alone released the second.
        Assert.Equal(2, b.Lanes.GetCharactersInLaneByTag(2, "Enemy").Count);
    }

    [Fact]
    public void An_enemy_enters_beyond_the_right_edge_with_its_feet_on_its_lane_line_and_knows_its_lane()
    {
        // Written out instead of built with Seq, so that the enemy ID is chosen here.
        var level = Record(3, 3, Wave(new Sequences { Time = 0, ListEnemyAtSequence = [new EnemyAtSequence { EnemyID = "01", Lane = 2 }] }));
        using var b = new BattleWorld(level);
        b.World.Step();
        var enemy = Assert.Single(b.Lanes.GetCharactersInLaneByTag(2, "Enemy"));
        Assert.Same(b.Gameplay.enemiesRoot!.Transform, enemy.Transform.Parent);
        var right = b.Gameplay.outOfScreenPos[2]!;
        var lane = b.Lanes.positionOfLane[2];
        Assert.Equal(right.Position.X, enemy.Transform.Position.X, 4);
        Assert.Equal(lane.Position.Y, enemy.Transform.Position.Y, 4);
        // The factor 100 turns world units into the pixels of DesignWidth, and half that width is
        // the distance from the screen's centre to its right edge.
        Assert.True(right.Position.X * 100 > Camera.DesignWidth / 2, "enemies enter from off screen");
        Assert.Equal(2, enemy.GetComponent<EnemyController>()!.status.CurrentLane);
    }

    [Fact]
    public void Pending_spawns_and_field_checks_die_with_the_battle_scene()
    {
        // The second sequence is still 5 s away when the scene changes, which leaves a spawn
        // pending.
        using var b = new BattleWorld(Record(3, 3, Wave(Seq(0, 1), Seq(5, 2)), Wave(Seq(0, 3))));
        b.World.Step();
        Assert.Equal(1, b.EnemiesMade);
        b.World.LoadScene(SceneFlow.Menu);
        b.World.Step();
        Assert.Equal(SceneFlow.Menu, b.World.ActiveScene);
        Assert.Null(Master.Level);
        // Twenty seconds is well past the 5 s delay, so a timer that outlived the scene would make
        // a second enemy or log an error.
        b.RunFor(20);
        Assert.Equal(1, b.EnemiesMade);
        Assert.DoesNotContain(b.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_wave_with_no_sequence_is_reported_and_skipped_instead_of_stalling_the_battle()
    {
        using var b = new BattleWorld(Record(3, 3, Wave(Seq(0, 1)), Wave(), Wave(Seq(1, 2))));
        b.World.Step();
        // The empty wave adds nothing to the total: 1 + 0 + 1 = 2.
        Assert.Equal(2, b.Level.totalSequences);
        GameObject.Destroy(b.TestEnemies.Single());
        // Just past the first field check at 0.5 s, where wave 2 comes up and is reported. The
        // message counts waves from 1.
        b.RunFor(0.55);
        Assert.True(b.Log.Contains(LogLevel.Warning, "wave 2 of level 1 has no sequence"));
        b.RunFor(1.0);
        // Wave 3 starts at the same check that skipped wave 2, so its 1 s delay ends near 1.5 s
        // and 1.55 s have been played. Another half-second wait would put the enemy at 2 s and
        // fail here.
        Assert.Equal(2, b.Level.totalSequenceIndex);
        GameObject.Destroy(b.TestEnemies.Single());
        b.RunFor(1.05);
        Assert.True(Master.isLevelComplete); // won: the empty wave did not hold it up
        Assert.False(b.Gameplay.IsDefeat());
    }

    [Fact]
    public void An_unknown_enemy_is_reported_and_the_chain_goes_on()
    {
        var level = Record(3, 3, Wave(new Sequences { Time = 0, ListEnemyAtSequence = [new EnemyAtSequence { EnemyID = "zz", Lane = 1 }] }, Seq(1, 2)));
        using var b = new BattleWorld(level);
        b.World.Step();
        Assert.True(b.Log.Contains(LogLevel.Error, "enemy 'zz' has no template"));
        // The sequence counts as played although it made no enemy, and the next one is timed from
        // it.
        Assert.Equal(1, b.Level.totalSequenceIndex);
        b.RunFor(1.05);
        Assert.Equal(2, b.Level.totalSequenceIndex);
        Assert.Equal(1, b.EnemiesMade);
    }

    [Fact]
    public void Hard_mode_plays_the_hard_record_of_the_level()
    {
        using var b = new BattleWorld(levelNumber: 2, hard: true);
        Assert.True(Master.isHardMode);
        var record = b.Level.currentLevelData!;
        // Level numbers start at 1 and the list at 0, so level 2 is entry 1.
        Assert.Same(Master.LevelData!.levelDataCollection.ListLevelDataHard[1], record);
        Assert.Equal(record.ListWaves.Sum(w => w.ListSequences.Count), b.Level.totalSequences);
        Assert.Equal(record.NumberOfLanes, b.Lanes.listLanes.Count);
        Assert.Equal(record.InitialGold, b.Gameplay.gold);
    }

    [Fact]
    public void A_shipped_level_plays_to_its_end_when_every_enemy_is_removed_as_it_appears()
    {
        using var b = new BattleWorld(levelNumber: 3);
        var level = b.Level;
        var steps = 0;
        // The cap of 36,000 steps is ten minutes at 60 steps a second and ends the loop if the
        // battle stalls. Completion is tested first, so on a normal end steps holds exactly the
        // number of steps played.
        while (!Master.isLevelComplete && steps++ < 60 * 600)
        {
            b.World.Step();
            foreach (var enemy in b.World.FindWithTag("Enemy"))
            {
                GameObject.Destroy(enemy);
            }
        }
        Assert.True(Master.isLevelComplete);
        Assert.Equal(level.totalSequences, level.totalSequenceIndex);
        // Every wave start waited for a clear field and every sequence delay: the run is at least their sum.
        var delays = level.currentLevelData!.ListWaves.Sum(w => w.ListSequences.Sum(s => s.Time));
        // Each wave may add up to half a second for its field check, and 1.1 s is left for the
        // ending. With 20 s of delays and 3 waves the range is 20 to 22.6 s.
        Assert.InRange(steps / 60f, delays, delays + level.totalWaves * 0.5f + 1.1f);
        Assert.False(b.Gameplay.IsDefeat());
    }
}
