/*
 * Checks how LevelManager hands one row of the level table to the gates and enemies standing in a
 * scene. Build spawns them at chosen depths and Row fills a table row whose numbers tell their own
 * index, so the theory can see which entry reached which object. One fact adds gates at equal
 * depth, and another starts the whole game on level 8 and compares it with the shipped table. What
 * LevelManager writes to the log is checked too, since a shortage of entries shows up there.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;
using Gunline.Platform.Scene;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Tests.Track;
using Gunline.Track;

namespace Gunline.Tests.Content;

[Collection("GameStatics")]
public sealed class LevelManagerTests
{
    // What the scene gives before the table does, so a value left alone is told from a set one.
    const int PlacedAmount = 77, PlacedHits = 99;

    /// <summary>Row entry i: a Month gate of amount 10 + i and stack i; hit count 20 + i.</summary>
    static Levels Row(int gates, int enemies)
    {
        // Gate amounts count up from 10 and hit counts from 20. With the small rows used here the
        // two ranges never meet each other or 77 and 99, so a wrong number in a failed assertion
        // names the entry it came from.
        var row = new Levels();
        for (int i = 0; i < gates; i++) row.GateNormalValues.Add(new GateValues { Type = GateType.Month, Count = 10 + i, Stack = i });
        for (int i = 0; i < enemies; i++) row.EnemyHitCount.Add(20 + i);
        return row;
    }

    /// <summary>
    /// Owns the world, which ends when the record is disposed. GatesByZ leaves the inactive gate
    /// out, so it can be compared directly with the manager's own list.
    /// </summary>
    sealed record Built(TrackScene World, LevelManager Manager, List<GateNormal> GatesByZ, List<Enemy> EnemiesByZ) : IDisposable
    {
        public void Dispose() => World.Dispose();
    }

    /// <summary>A level scene at row 1 holding gates and enemies at the given depths, and the level manager built last as the loader builds it.</summary>
    static Built Build(Levels? row, float[] gateZ, float[] enemyZ, int inactiveGate = -1)
    {
        var gates = new List<GateNormal>();
        var enemies = new List<Enemy>();
        LevelManager manager = null!;
        var world = TrackScene.Create(s =>
        {
            // An empty row takes index 0, which puts the row under test at index 1, where
            // LevelCount points. Without a row the list ends at index 0 and level 1 has nothing to
            // read.
            s.Data.levels.Add(new Levels());
            if (row is not null) s.Data.levels.Add(row);
            s.Data.LevelCount = 1;
            for (int i = 0; i < gateZ.Length; i++)
            {
                // Even spawn indexes stand at x -1.5 and odd ones at 1.5, so two gates at the same
                // depth can still be told apart.
                var gate = s.Spawn<GateNormal>(GateContent.GateKey, new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0f, gateZ[i]));
                gate.SetGateValues(GateType.Range, PlacedAmount, 0f);
                // The switched-off gate still joins the list, so that list positions go on
                // matching the indexes of gateZ.
                if (i == inactiveGate) gate.GameObject.SetActive(false);
                gates.Add(gate);
            }
            foreach (var z in enemyZ)
            {
                var enemy = s.Spawn<Enemy>(TrackContent.EnemyKey, new Vector3(0f, 0f, z));
                enemy.HitCount = PlacedHits;
                enemies.Add(enemy);
            }
            var go = new GameObject(nameof(LevelManager));
            manager = go.AddComponent<LevelManager>();
            manager.data = s.Data;
        });
        // The filter has to run before the sort, because its index is the spawn index. OrderBy is
        // stable, so gates at equal depth stay in the order they were spawned.
        return new Built(world, manager,
            gates.Where((_, i) => i != inactiveGate).OrderBy(g => g.Transform.Position.Z).ToList(),
            enemies.OrderBy(e => e.Transform.Position.Z).ToList());
    }

    /// <summary>
    /// In the first case gates spawned at 30, 10 and 20 read 12, 10 and 11, which by depth is 10,
    /// 11, 12. With two entries for three gates the last gate keeps 77, and the enemy keeps 99
    /// although the row has hit counts for it. With gate 0 inactive, the gate at 20 takes entry 0
    /// and the one at 30 entry 1.
    /// </summary>
    public static TheoryData<string, int, int, float[], float[], int, int[], int[], bool> Cases => new()
    {
        // name, row gate entries (-1: no row), row hit counts, gate z, enemy z, inactive gate, amounts by z, hit counts by z, logged
        { "entries go by depth", 3, 3, new[] { 30f, 10f, 20f }, new[] { 50f, 40f, 45f }, -1, new[] { 10, 11, 12 }, new[] { 20, 21, 22 }, false },
        { "extra entries are ignored", 5, 4, new[] { 10f, 20f, 30f }, new[] { 40f }, -1, new[] { 10, 11, 12 }, new[] { 20 }, false },
        { "too few hit counts", 3, 2, new[] { 10f }, new[] { 40f, 50f, 60f }, -1, new[] { 10 }, new[] { 20, 21, PlacedHits }, true },
        { "too few gate values stop before the enemies", 2, 3, new[] { 10f, 20f, 30f }, new[] { 40f }, -1, new[] { 10, 11, PlacedAmount }, new[] { PlacedHits }, true },
        { "no row leaves everything as placed", -1, 0, new[] { 10f }, new[] { 40f }, -1, new[] { PlacedAmount }, new[] { PlacedHits }, true },
        { "an inactive gate takes no entry", 3, 0, new[] { 10f, 20f, 30f }, Array.Empty<float>(), 0, new[] { 10, 11 }, Array.Empty<int>(), false },
        { "a level without gates or enemies reads nothing", -1, 0, Array.Empty<float>(), Array.Empty<float>(), -1, Array.Empty<int>(), Array.Empty<int>(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Gates_and_enemies_take_the_level_table_entries_in_track_order(string name, int gateEntries, int hitCounts,
        float[] gateZ, float[] enemyZ, int inactiveGate, int[] amounts, int[] hits, bool logged)
    {
        using var b = Build(gateEntries < 0 ? null : Row(gateEntries, hitCounts), gateZ, enemyZ, inactiveGate);
        Assert.Equal(amounts, b.GatesByZ.Select(g => (int)g.GateAmount).ToArray());
        Assert.Equal(hits, b.EnemiesByZ.Select(e => e.HitCount).ToArray());
        Assert.Equal(b.GatesByZ, b.Manager.AllGateNormals);
        Assert.Equal(b.EnemiesByZ, b.Manager.AllEnemies);
        var lines = b.World.Engine.Log.Lines.Where(l => l.StartsWith("LevelManager", StringComparison.Ordinal)).ToList();
        Assert.True(logged == (lines.Count == 1), $"{name}: {string.Join(" | ", lines)}");
    }

    [Fact]
    public void A_set_gate_shows_the_table_type_amount_and_stack_and_equal_depths_keep_the_scene_order()
    {
        // Both gates stand at depth 10, so depth cannot order them: the one spawned first, on the
        // left, takes entry 0 and the right one entry 1, which is amount 11 and stack 1.
        using var b = Build(Row(2, 0), new[] { 10f, 10f }, Array.Empty<float>());
        var (left, right) = (b.Manager.AllGateNormals[0], b.Manager.AllGateNormals[1]);
        Assert.True(left.Transform.Position.X < right.Transform.Position.X);
        Assert.Equal(GateType.Month, right.gateType);
        Assert.Equal((11f, 1f), (right.GateAmount, right.GateStackAmount));
        Assert.Equal("+11", right.TMP_GateAmount.Text);
    }

    [Fact]
    public void In_a_shipped_level_both_bullet_gate_rows_are_found_in_order_and_every_gate_and_enemy_takes_its_row()
    {
        const int level = 8;
        // The pools are static and outlive a single game, so they are emptied before this one
        // starts and again in the finally block, even when an assertion throws.
        ObjectPool.ResetPools();
        var game = GunlineGame.Create(new EngineOptions());
        try
        {
            var host = new HeadlessHost(game.Engine);
            game.StartLevel = level;
            game.Start();
            host.Step();
            var manager = game.Engine.SceneManager.ActiveScene.FindFirstActive<LevelManager>()!;
            var rows = manager.AllBulletGateControllers;
            Assert.Equal(2, rows.Count);
            Assert.True(rows[0].Transform.Position.Z < rows[1].Transform.Position.Z);
            var table = game.Data.levels[level];
            // The expected values come from the loaded table, not from literals, so retuning the
            // level does not break the test. Sequences of different length are unequal, so here
            // the row must hold exactly as many entries as the level has gates.
            Assert.Equal(table.GateNormalValues.Select(v => ((float)v.Count, v.Stack)), manager.AllGateNormals.Select(g => (g.GateAmount, g.GateStackAmount)));
            Assert.Equal(table.EnemyHitCount, manager.AllEnemies.Select(e => e.HitCount));
            Assert.DoesNotContain(game.Engine.Log.Lines, l => l.StartsWith("LevelManager", StringComparison.Ordinal));
        }
        finally
        {
            game.Stop();
            ObjectPool.ResetPools();
        }
    }
}
