using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// The characters' contact boxes against the 92 px lanes and the table's ranges: what a character can touch
/// must stay inside its lane, and a blow must meet a unit wherever the enemy stops for it.
/// </summary>
public class CharacterFitTests : IDisposable
{
    /// <summary>Feet stand 30 px below the strip's middle: the strip's top is 76 px above them, the next lane's top 168.</summary>
    private const float StripTopAboveFeet = 76f, LaneHeight = 92f;

    private readonly GameTestWorld game = new();
    private readonly EnemyDataController enemies;

    public CharacterFitTests()
    {
        var go = game.World.Spawn(DataTemplates.EnemyData());
        game.World.Step();
        enemies = go.GetComponent<EnemyDataController>()!;
    }

    public void Dispose() => game.Dispose();

    /// <summary>A box's span in its character's pixels: left, right, bottom, top.</summary>
    private static (float L, float R, float B, float T) Span(GameObject owner, GameObject root)
    {
        var box = owner.GetComponent<BoxCollider2D>()!;
        var at = owner == root ? Vector3.Zero : owner.Transform.LocalPosition;
        var cx = at.X + box.Offset.X;
        var cy = at.Y + box.Offset.Y;
        return (cx - box.Size.X / 2, cx + box.Size.X / 2, cy - box.Size.Y / 2, cy + box.Size.Y / 2);
    }

    private GameObject Build(string path) => Master.GetTemplateByPath(path)!.Build();

    // Enemy id, the child that strikes, and whether it is a blast (from the feet up) or a blow (at body height).
    [Theory]
    [InlineData("01", "Weapon", false)]
    [InlineData("02", "Weapon", false)]
    [InlineData("03", "WeaponEnemyFreeze", false)]
    [InlineData("04", "Weapon", false)]
    [InlineData("07", "Weapon", false)]
    [InlineData("06", "Weapon", true)]
    [InlineData("07", "Explosion", true)]
    public void An_enemys_strike_stays_in_its_lane_and_meets_a_unit_anywhere_within_its_range(string id, string weapon, bool blast)
    {
        var enemy = Build("Characters/Enemies/Enemy_" + id);
        var body = Span(enemy, enemy);
        Assert.Equal(0f, body.B, 0.01f);
        Assert.InRange(body.T, 60f, 80f);

        var strike = Span(Master.GetChildByName(enemy, weapon)!, enemy);
        if (blast)
        {
            Assert.InRange(strike.B, -1f, 1f);
            Assert.InRange(strike.T, 60f, 84f);
        }
        else
        {
            Assert.InRange(strike.T - strike.B, 24f, 56f);
            Assert.InRange((strike.T + strike.B) / 2, 25f, 50f);
        }

        // The enemy stops while a unit of its lane stands less than Range px ahead (to its left); units stand
        // a position apart, so the unit behind the one it fights is always Range + 100 px away or more.
        var range = enemies.GetEnemyDataByID(id)!.Range;
        var half = UnitTemplates.BodySize.X / 2;
        for (var d = 0f; d < range; d += 1f)
        {
            Assert.True(strike.L < -d + half && strike.R > -d - half, $"a unit {d} px ahead is out of reach");
        }
        var behind = range + PlayScene.PositionSpacing;
        Assert.False(strike.L < -behind + half, "the strike reaches the next unit down the lane");
    }

    [Fact]
    public void The_rock_volley_flies_at_body_height_and_sweeps_the_throwers_whole_range()
    {
        var thrower = Build("Characters/Enemies/Enemy_05");
        var rock = Span(Master.GetChildByName(thrower, Enemy05.rockColliderName)!, thrower);
        Assert.InRange(rock.T - rock.B, 24f, 56f);
        Assert.InRange((rock.T + rock.B) / 2, 25f, 50f);
        // The volley slides 200 px to the left from where it starts.
        var range = enemies.GetEnemyDataByID("05")!.Range;
        var half = UnitTemplates.BodySize.X / 2;
        Assert.True(rock.R > -half, "the volley starts beyond a unit standing at the thrower's feet");
        Assert.True(rock.L - 200 < -range + half, "the volley stops short of a unit at the edge of the range");
    }

    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    [InlineData("06")]
    [InlineData("07")]
    [InlineData("08")]
    public void A_units_body_fits_its_lane_and_its_shots_start_where_an_enemys_body_is(string id)
    {
        var unit = Build("Characters/Units/Unit_" + id);
        var body = Span(unit, unit);
        Assert.Equal(0f, body.B, 0.01f);
        Assert.InRange(body.T, 60f, 80f);
        foreach (var spawn in new[] { "NormalSpawnBullet", "UpgradeSpawnBullet" })
        {
            var at = Master.GetChildByName(unit, spawn)!.Transform.LocalPosition;
            // Every enemy's body is at least 62 px tall; the lane above begins 92 px up.
            Assert.InRange(at.Y, 20f, 60f);
            Assert.InRange(at.X, 0f, 80f);
        }
        var bars = Master.GetChildByName(unit, "HealthShootBar")!.Transform.LocalPosition;
        Assert.InRange(bars.Y, StripTopAboveFeet, LaneHeight + 10);
    }
}
