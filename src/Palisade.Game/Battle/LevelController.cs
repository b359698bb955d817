using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// Turns the current level record into the battle: lays out the lanes, sets the starting gold, and spawns the
/// enemies sequence by sequence; a new wave waits for a clear field. All pending delays belong to this
/// component, so nothing spawns into a finished scene.
/// </summary>
public class LevelController : Behaviour
{
    /// <summary>Period of the clear-field check before the next wave.</summary>
    public const float timeCheckEnemyExist = 0.5f;


    public LevelData? currentLevelData;
    public int totalWaves;
    public int currentWave;
    public int totalSequences;

    /// <summary>Sequences spawned so far (0 … <see cref="totalSequences"/>).</summary>
    public int totalSequenceIndex;

    public bool isLastWave;
    public bool isLastSequence;

    /// <summary>The wait for a clear field before the next wave is running.</summary>
    public bool isCheckingEnemyExistToStartNewWave;

    protected override void Start()
    {
        if (Master.Level is null)
        {
            Master.Level = this;
        }
        SetLevelInfo();
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
    }

    /// <summary>Loads the current level: totals, lanes and starting gold.</summary>
    public void SetLevelInfo()
    {
        var level = LevelDataController.CurrentLevelNow();
        currentLevelData = Master.LevelData?.GetLevelDataByIndex(level);
        totalSequenceIndex = 0;
        if (currentLevelData is null)
        {
            totalWaves = 0;
            totalSequences = 0;
            DebugLog.LogError($"Battle: level {level} has no record; the field stays empty");
            return;
        }
        totalWaves = currentLevelData.ListWaves.Count;
        totalSequences = currentLevelData.ListWaves.Sum(w => w.ListSequences.Count);
        Master.Lane?.SetLane(currentLevelData.NumberOfLanes, currentLevelData.NumberOfPositionsCanBuildUnitInLane);
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.gold = currentLevelData.InitialGold;
        }
    }

    /// <summary>Schedules sequence <paramref name="sequenceIndexOfWave"/> of wave <paramref name="waveIndex"/> (both 0-based).</summary>
    public void InitEnemy(int waveIndex, int sequenceIndexOfWave)
    {
        var waves = currentLevelData?.ListWaves;
        if (waves is null || waveIndex < 0 || waveIndex >= waves.Count)
        {
            return; // no more waves
        }
        var sequences = waves[waveIndex].ListSequences;
        if (sequences.Count == 0)
        {
            // The table check refuses such a wave; should one get through, the chain goes on rather than stall.
            DebugLog.LogWarning($"Battle: wave {waveIndex + 1} of level {currentLevelData!.LevelIndex} has no sequence; moving on to the next wave");
            InitEnemy(waveIndex + 1, 0);
            return;
        }
        if (sequenceIndexOfWave < 0 || sequenceIndexOfWave >= sequences.Count)
        {
            return;
        }
        isCheckingEnemyExistToStartNewWave = false;
        var sequence = sequences[sequenceIndexOfWave];
        Master.WaitAndDo(sequence.Time, () => SpawnSequence(waveIndex, sequenceIndexOfWave, sequence), this);
    }

    /// <summary>Same as <c>InitEnemy(0, 0)</c>.</summary>
    public void StartInitEnenmy() => InitEnemy(0, 0);

    private void SpawnSequence(int waveIndex, int sequenceIndexOfWave, Sequences sequence)
    {
        totalSequenceIndex += 1;
        foreach (var enemy in sequence.ListEnemyAtSequence)
        {
            SpawnEnemy(enemy);
        }
        var next = sequenceIndexOfWave + 1;
        if (next < currentLevelData!.ListWaves[waveIndex].ListSequences.Count)
        {
            InitEnemy(waveIndex, next);
        }
        else if (!isCheckingEnemyExistToStartNewWave)
        {
            CheckEnemyExistAndStartNewWave(waveIndex, next);
        }
    }

    /// <summary>Creates one enemy at the right edge of its lane and registers it there.</summary>
    public GameObject? SpawnEnemy(EnemyAtSequence enemy)
    {
        var template = Master.GetEnemyTemplateByID(enemy.EnemyID);
        if (template is null)
        {
            DebugLog.LogError($"Battle: enemy '{enemy.EnemyID}' has no template; it is not spawned");
            return null;
        }
        var gameplay = Master.Gameplay;
        var root = gameplay?.enemiesRoot;
        var lane = Master.Lane;
        if (root is null || lane is null || !lane.listLanes.ContainsKey(enemy.Lane))
        {
            DebugLog.LogError($"Battle: enemy '{enemy.EnemyID}' cannot enter lane {enemy.Lane}; it is not spawned");
            return null;
        }
        var go = World.Instantiate(template, root.Transform, null);
        go.Transform.LocalPosition = SpawnPoint(root.Transform, gameplay!.outOfScreenPos[2], lane.positionOfLane.GetValueOrDefault(enemy.Lane));
        SetEnemyLane(go, enemy.Lane);
        lane.SetCharacterAtLane(go, enemy.Lane);
        return go;
    }

    /// <summary>At the right marker's x and on the lane's line, both seen from the enemies' parent.</summary>
    private static Vector3 SpawnPoint(Transform parent, Transform? right, Transform? lane)
    {
        var x = right is null ? 0f : parent.InverseTransformPoint(right.Position).X;
        var y = lane is null ? 0f : parent.InverseTransformPoint(lane.Position).Y;
        return new Vector3(x, y, 0f);
    }

    private static void SetEnemyLane(GameObject enemy, int lane)
    {
        if (enemy.GetComponent<EnemyController>() is { } controller)
        {
            controller.status.CurrentLane = lane;
        }
    }

    /// <summary>Every 0.5 s until no enemy is left, then the next wave.</summary>
    public void CheckEnemyExistAndStartNewWave(int waveIndex, int sequenceIndex)
    {
        isCheckingEnemyExistToStartNewWave = true;
        Master.WaitAndDo(timeCheckEnemyExist, () =>
        {
            if (Master.Lane?.isExistCharacterByTagInAllLane(GameplayController.enemyTag) ?? false)
            {
                CheckEnemyExistAndStartNewWave(waveIndex, sequenceIndex);
            }
            else
            {
                InitEnemy(waveIndex + 1, 0);
            }
        }, this);
    }
}
