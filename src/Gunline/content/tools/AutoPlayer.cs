using System.Globalization;
using System.Numerics;
using Gunline.Core;
using Gunline.Logistics;
using Gunline.Platform;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Rig;
using Gunline.Track;

namespace Gunline.Content.Tools;

/// <summary>
/// A built-in player for demos, smoke runs and screenshots. Before each frame it sets the
/// pointer: one tap to start, then it holds the gun of the pack that lines up with its target
/// (see <see cref="AimPoint"/>): the better gate of a row it is about to meet, which it has shot up
/// and now takes, since the gate on the hand's side is the one taken; a wall or enemy in reach; a
/// stand in reach; else the nearest target ahead (a gate, a battery to fill, the best filled
/// bullet gate). Before the tap and on the win panel it spends its money on the
/// cheapest upgrade offered, as long as it can pay. It writes one summary line per level, a moment
/// after the finish, and then presses the win panel's continue button. The idle player
/// (<see cref="AutoPlayerStyle.Idle"/>) only taps to start and presses continue: the yardstick
/// that tells how much playing well pays.
/// </summary>
public sealed class AutoPlayer : IDisposable
{
    const float AfterFinish = 1.5f;
    // A level whose finish area never ends it is given this long past the finish line.
    const float AfterFinishLine = 30f;
    const float GiveUpAfter = 180f;
    const float NeverStarted = 20f;
    const float LookAhead = 16f;
    // Shots a gate is expected to take before the rig reaches it, to judge which of a row to shoot.
    const float ShotsPerGate = 4f;
    // The shop shows its prices from its first check; waiting this long before the tap lets it run.
    const float ShopAfter = 0.25f;
    // More purchases than any price list is long: a shop whose flags never drop cannot hold it forever.
    const int MostPurchases = 64;

    // A gate row this close is about to be met: the hand goes to the gate to take, whatever else is ahead.
    const float TakeDistance = 2.5f;

    readonly GunlineGame _game;
    readonly int _levels;
    readonly bool _idle;
    readonly Action<string> _report;
    readonly List<Enemy> _enemies = new();
    readonly List<ObstacleGateWall> _walls = new();
    readonly List<GateNormal> _gates = new();
    readonly List<FinalStand> _stands = new();
    readonly List<BatteryController> _batteries = new();
    readonly List<BulletsGateController> _bulletRows = new();
    readonly Action _onFinishLine;
    readonly Action _onFinish;
    Scene? _scene;
    readonly List<LevelResult> _results = new();
    int _enemiesAtStart, _wallsAtStart, _played, _startYear, _erasSeen;
    float _startedAt = -1f, _finishLineAt = -1f, _finishAt = -1f, _loadedAt;
    double _moneyAtStart, _spentBeforeTap;
    bool _tapped;

    public AutoPlayer(GunlineGame game, int levels, Action<string> report, AutoPlayerStyle style = AutoPlayerStyle.BuiltIn)
    {
        _game = game;
        _levels = Math.Max(1, levels);
        _idle = style == AutoPlayerStyle.Idle;
        _report = report;
        _onFinishLine = OnFinishLine;
        _onFinish = OnFinish;
        EventManager.AddHandler(GameEvent.OnFinishLine, _onFinishLine);
        EventManager.AddHandler(GameEvent.OnFinish, _onFinish);
    }

    /// <summary>The levels played so far, in order.</summary>
    public IReadOnlyList<LevelResult> Results => _results;

    /// <summary>True once the asked number of levels has been played.</summary>
    public bool Done => _played >= _levels;

    Engine Engine => _game.Engine;
    float Now => Engine.Time.Time;

    /// <summary>Sets the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        var gm = GameManager.Instance;
        var pointer = Engine.Pointer;
        if (gm is null || Done) { pointer.Release(); return; }
        if (_scene != Engine.SceneManager.ActiveScene) BeginLevel();

        if (!gm._isGameStarted)
        {
            // A level that ended before its tap (a finish over the rig), or whose tap never takes, has nothing to play.
            if (gm._isGameFinished && _finishAt < 0f) _finishAt = Now;
            if ((_finishAt >= 0f && Now - _finishAt >= AfterFinish) || Now - _loadedAt >= NeverStarted)
            {
                _startedAt = _finishAt >= 0f ? _finishAt : Now;
                EndLevel();
                return;
            }
            // Press for one frame, low on the screen, clear of the widgets at the top.
            if (!_tapped && Now - _loadedAt < ShopAfter) { pointer.Release(); return; }
            if (!_tapped) { _spentBeforeTap = Shop(); pointer.Press(new Vector2(pointer.ScreenWidth * 0.5f, pointer.ScreenHeight * 0.8f)); _tapped = true; }
            else pointer.Release();
            return;
        }
        if (_startedAt < 0f)
        {
            _startedAt = Now;
            _startYear = _game.Data.upgradeVariables.ShownYear;
        }
        NoteEra();

        if ((_finishAt >= 0f && Now - _finishAt >= AfterFinish)
            || (_finishLineAt >= 0f && Now - _finishLineAt >= AfterFinishLine)
            || Now - _startedAt >= GiveUpAfter)
        {
            EndLevel();
            return;
        }

        if (!_idle && AimPoint() is Vector2 aim) pointer.Press(aim);
        else pointer.Release();
    }

    void OnFinishLine()
    {
        if (_finishLineAt < 0f) _finishLineAt = Now;
    }

    void OnFinish()
    {
        if (_finishAt < 0f) _finishAt = Now;
    }

    void BeginLevel()
    {
        _scene = Engine.SceneManager.ActiveScene;
        _loadedAt = Now;
        _startedAt = _finishLineAt = _finishAt = -1f;
        _moneyAtStart = _game.Data.TotalMoney;
        _spentBeforeTap = 0f;
        _erasSeen = 0;
        _tapped = false;
        _enemies.Clear();
        _walls.Clear();
        _gates.Clear();
        _stands.Clear();
        _batteries.Clear();
        _bulletRows.Clear();
        _scene.FindActive(_batteries);
        _scene.FindActive(_bulletRows);
        _scene.FindActive(_enemies);
        _scene.FindActive(_walls);
        _scene.FindActive(_gates);
        _scene.FindActive(_stands);
        _enemiesAtStart = _enemies.Count;
        _wallsAtStart = _walls.Count;
        _moneyAtStart = _game.Data.TotalMoney;
    }

    void EndLevel()
    {
        var data = _game.Data;
        int enemiesDown = 0;
        foreach (var e in _enemies) if (e.IsOutOfHit()) enemiesDown++;
        int wallsDown = 0;
        foreach (var w in _walls) if (!w.Alive()) wallsDown++;
        int standsDown = 0;
        foreach (var st in _stands) if (st.IsOutOfHit()) standsDown++;
        double money = data.TotalMoney;
        Engine.Pointer.Release();
        double spentAfter = Shop();
        var result = new LevelResult(data.LevelCount, data.UILevelCount,
            _finishLineAt >= 0f ? _finishLineAt - _startedAt : null, _finishAt >= 0f ? _finishAt - _startedAt : null,
            data.upgradeVariables.ShownYear, enemiesDown, _enemiesAtStart, wallsDown, _wallsAtStart, standsDown, _stands.Count,
            money - _moneyAtStart + _spentBeforeTap, money)
        {
            StartYear = _startYear,
            ErasShown = System.Numerics.BitOperations.PopCount((uint)_erasSeen),
            TopEra = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)_erasSeen),
            MoneySpent = _spentBeforeTap + spentAfter,
        };
        _results.Add(result);
        _report(result.Summary);
        _played++;
        if (Done) return;

        // On the win panel it presses continue as a player does: the level moves on, the save
        // point is passed (the launcher keeps an autoplay session's save file on disk as it was).
        if (UIManager.Instance?.BTN_Continue is { } next && next.Alive() && next.GameObject.ActiveInHierarchy && next.Interactable)
        {
            next.Click();
            return;
        }
        MoveOnWithoutPanel(data);
    }

    /// <summary>A level that never finished has no win panel: the next one is loaded the way continue would.</summary>
    void MoveOnWithoutPanel(GameData data)
    {
        int next = data.LevelCount + 1;
        // After the last level the table starts again at its third row.
        if (!Engine.SceneManager.HasScene(next)) next = UIManager.ReplayFromLevel;
        if (!Engine.SceneManager.HasScene(next)) next = 1;
        data.LevelCount = next;
        data.UILevelCount++;
        Engine.SceneManager.LoadScene(next);
    }

    /// <summary>The gun model the packs show now, as one bit of the eras seen this level.</summary>
    void NoteEra()
    {
        if (GunsPackController.Instance is not { AllGunsPacks.Count: > 0 } controller) return;
        if (controller.AllGunsPacks[0].GetComponent<GunsPack>() is { CurrentAgeIndex: >= 0 and < 32 } pack) _erasSeen |= 1 << pack.CurrentAgeIndex;
    }

    /// <summary>Buys the cheapest upgrade on show, again and again, while the money covers one; gives what it spent.</summary>
    double Shop()
    {
        if (_idle || _scene?.FindFirstActive<UpgradeManager>() is not { } shop) return 0;
        var u = _game.Data.upgradeVariables;
        double before = _game.Data.TotalMoney;
        for (int bought = 0; bought < MostPurchases; bought++)
        {
            Button? cheapest = null;
            float cheapestPrice = float.MaxValue;
            Offer(shop.BTN_FireRate, u.UpgradeCost_FireRate, u.Index_FireRate);
            Offer(shop.BTN_InitialYear, u.UpgradeCost_InitialYear, u.Index_InitialYear);
            Offer(shop.BTN_Range, u.UpgradeCost_Range, u.Index_Range);
            Offer(shop.BTN_Income, u.UpgradeCost_Income, u.Index_Income);
            if (cheapest is null) break;
            cheapest.Click();

            void Offer(Button? button, List<float> costs, int index)
            {
                if (!button.Alive() || !button!.GameObject.ActiveInHierarchy || !button.Interactable) return;
                if (UpgradeManager.TryGetPrice(costs, index, out float price) && price < cheapestPrice)
                {
                    cheapest = button;
                    cheapestPrice = price;
                }
            }
        }
        return before - _game.Data.TotalMoney;
    }

    /// <summary>
    /// Screen point of the gun to hold. In this order: the gate to take of a row about to be met;
    /// the nearest standing wall or enemy in reach of the bullets (either costs a year and a bounce,
    /// and a wall keeps its gate shut); the nearest stand in reach, the weakest of its row first;
    /// else the nearest target ahead; else the middle pack.
    /// </summary>
    Vector2? AimPoint()
    {
        var controller = GunsPackController.Instance;
        var camera = Engine.Rendering.MainCamera;
        if (controller is null || camera is null || controller.AllGunsPacks.Count == 0) return null;

        float rigZ = controller.Transform.Position.Z;
        float reach = _game.Data.upgradeVariables.TotalRange + 0.5f;
        var target = GateToTake(rigZ) ?? InReach(rigZ, reach) ?? StandInReach(rigZ, reach) ?? Nearest(rigZ);

        var packs = controller.AllGunsPacks;
        GameObject pack = packs[packs.Count / 2];
        if (target is float x)
        {
            float best = float.MaxValue;
            foreach (var p in packs)
            {
                float d = MathF.Abs(p.Transform.Position.X - x);
                if (d < best) { best = d; pack = p; }
            }
        }
        var gun = pack.GetComponentInChildren<GunAbstract>();
        if (gun is null) return null;
        var screen = camera.WorldToScreenPoint(gun.GetHandHoldPoint().Position);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }

    float? GateToTake(float rigZ)
    {
        GateNormal? next = null;
        float nearest = TakeDistance;
        foreach (var g in _gates)
        {
            // The distance first: it is cheap, and it rules out all but a few gates of a long level.
            float dz = g.Transform.Position.Z - rigZ;
            if (dz >= 0f && dz < nearest && IsOpen(g)) { nearest = dz; next = g; }
        }
        if (next is not null) return BetterOfRow(next).Transform.Position.X;
        foreach (var row in _bulletRows)
        {
            float dz = row.Transform.Position.Z - rigZ;
            if (dz >= 0f && dz < TakeDistance && BestBulletGate(row) is { } bulletGate) return bulletGate.Transform.Position.X;
        }
        return null;
    }

    float? InReach(float rigZ, float reach)
    {
        float? x = null;
        float bestZ = reach;
        foreach (var w in _walls)
            if (w.Alive() && w.health > 0f) Closer(w.Transform.Position, rigZ, ref bestZ, ref x);
        foreach (var e in _enemies)
            if (e.Alive() && !e.IsOutOfHit()) Closer(e.Transform.Position, rigZ, ref bestZ, ref x);
        return x;
    }

    float? StandInReach(float rigZ, float reach)
    {
        FinalStand? best = null;
        float bestZ = float.MaxValue;
        foreach (var st in _stands)
        {
            if (st.IsOutOfHit()) continue;
            float dz = st.Transform.Position.Z - rigZ;
            if (dz < 0f || dz > reach) continue;
            // Rows lie apart along the track; of one row, the stand closest to falling.
            bool sameRow = best is not null && MathF.Abs(dz - bestZ) < 0.5f;
            if (best is null || (sameRow ? st.INT_StandCount < best.INT_StandCount : dz < bestZ)) { best = st; bestZ = dz; }
        }
        return best?.Transform.Position.X;
    }

    float? Nearest(float rigZ)
    {
        float? x = null;
        float bestZ = LookAhead;
        foreach (var e in _enemies)
            if (e.Alive() && !e.IsOutOfHit()) Closer(e.Transform.Position, rigZ, ref bestZ, ref x);
        foreach (var w in _walls)
            if (w.Alive() && w.health > 0f) Closer(w.Transform.Position, rigZ, ref bestZ, ref x);
        foreach (var st in _stands)
            if (!st.IsOutOfHit()) Closer(st.Transform.Position, rigZ, ref bestZ, ref x);
        // The distance before the row's look-up, which walks every gate.
        foreach (var g in _gates)
            if (CouldBeCloser(g.Transform.Position, rigZ, bestZ) && IsOpen(g) && BetterOfRow(g) == g) Closer(g.Transform.Position, rigZ, ref bestZ, ref x);
        foreach (var b in _batteries)
            if (!b._isOnTheBand && !b.CheckBatteryFull()) Closer(b.Transform.Position, rigZ, ref bestZ, ref x);
        foreach (var row in _bulletRows)
            if (BestBulletGate(row) is { } bulletGate) Closer(bulletGate.Transform.Position, rigZ, ref bestZ, ref x);
        return x;
    }

    static bool CouldBeCloser(Vector3 p, float rigZ, float bestZ)
    {
        float dz = p.Z - rigZ;
        return dz >= 0f && dz < bestZ;
    }

    static void Closer(Vector3 p, float rigZ, ref float bestZ, ref float? x)
    {
        float dz = p.Z - rigZ;
        if (dz < 0f || dz >= bestZ) return;
        bestZ = dz;
        x = p.X;
    }

    static bool IsOpen(GateNormal gate) => gate.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>The open gate of <paramref name="gate"/>'s row worth most once shot a few times.</summary>
    GateNormal BetterOfRow(GateNormal gate)
    {
        var best = gate;
        float bestWorth = Worth(gate);
        float z = gate.Transform.Position.Z;
        foreach (var other in _gates)
        {
            if (other == gate || !IsOpen(other) || MathF.Abs(other.Transform.Position.Z - z) >= GateAbstract.RowDepth) continue;
            float worth = Worth(other);
            if (worth > bestWorth) { best = other; bestWorth = worth; }
        }
        return best;
    }

    /// <summary>A gate's value in years; firing values count a little, age counts most.</summary>
    static float Worth(GateNormal gate)
    {
        float amount = gate.GateAmount + MathF.Max(0f, gate.GateStackAmount) * ShotsPerGate;
        return gate.gateType switch
        {
            GateType.Year => amount,
            GateType.Month => amount / 12f,
            GateType.Day => amount / 360f,
            // A faster or longer shot breaks the walls and stands that guard more years.
            GateType.FireRate => amount * 0.15f,
            _ => amount * 0.1f,
        };
    }

    /// <summary>
    /// The open bullet gate of a row worth most: any year gate with bullets beats any month gate,
    /// and any month gate any day gate, by their tables; one too full gives nothing.
    /// </summary>
    static GateBullet? BestBulletGate(BulletsGateController row)
    {
        GateBullet? best = null;
        foreach (var gate in row.BulletGates)
        {
            int n = gate.GetBulletCountInTheGate();
            if (n < 1 || n > 5 || gate.gateType > GateType.Day || gate.GetComponent<BoxCollider>() is not { Enabled: true }) continue;
            if (best is null || gate.gateType < best.gateType) best = gate;
        }
        return best;
    }

    public void Dispose()
    {
        EventManager.RemoveHandler(GameEvent.OnFinishLine, _onFinishLine);
        EventManager.RemoveHandler(GameEvent.OnFinish, _onFinish);
    }
}

/// <summary>How one level went for the built-in player.</summary>
/// <param name="FinishLineAfter">Seconds from the tap to the finish line; null when it was not reached.</param>
/// <param name="FinishedAfter">Seconds from the tap to the end of the level (a stand or the finish wall); null when it did not end.</param>
/// <param name="MoneyEarned">Money picked up in the level, before anything was spent.</param>
/// <param name="Money">Money at the end of the level, before the win panel's purchases.</param>
public sealed record LevelResult(int Level, int ShownLevel, float? FinishLineAfter, float? FinishedAfter, int Year,
    int EnemiesDown, int Enemies, int WallsDown, int Walls, int StandsDown, int Stands, double MoneyEarned, double Money)
{
    /// <summary>The shown year at the tap.</summary>
    public int StartYear { get; init; }
    /// <summary>How many different gun models the packs showed from the tap to the end.</summary>
    public int ErasShown { get; init; }
    /// <summary>The latest of them, counted from 1 (the first era is 1).</summary>
    public int TopEra { get; init; }
    /// <summary>Spent in the shop before the tap and on the win panel.</summary>
    public double MoneySpent { get; init; }

    /// <summary>The one summary line the player prints.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"level {ShownLevel}: {(FinishLineAfter is float t ? $"finish line after {t:0.0} s" : "no finish line")}, {(FinishedAfter is float f ? $"finished after {f:0.0} s" : "not finished")}, year {Year} (from {StartYear}), eras {ErasShown} (top {TopEra}), enemies {EnemiesDown}/{Enemies}, walls {WallsDown}/{Walls}, stands {StandsDown}/{Stands}, money {Money:0} ({MoneyEarned:+0;-0;+0}, spent {MoneySpent:0})");
}

/// <summary>How the built-in player plays: as well as it can, or not at all (it only taps to start).</summary>
public enum AutoPlayerStyle { BuiltIn, Idle }
