using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Presentation;
using Gunline.Track;

namespace Gunline.Tests.Track;

[Collection("GameStatics")]
public sealed class ObstacleGateWallTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();
    readonly ObstacleGateWall _wall;
    readonly BoxCollider _gate;

    public ObstacleGateWallTests()
    {
        _wall = _scene.Spawn<ObstacleGateWall>(TrackContent.WallKey, new Vector3(1.5f, 0f, 10f));
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(1.5f, 0f, 11f);
        _gate = gate.AddComponent<BoxCollider>();
        _gate.Enabled = false;
        _wall.gateCollider = _gate;
    }

    public void Dispose() => _scene.Dispose();

    int ActiveStage() => _wall.brokenWalls.FindIndex(s => s.ActiveSelf);

    [Theory]
    [InlineData(4, "0,0,0,1,1,1,2,2,2,2,3,3,3,3", "4,7,11,14")]
    [InlineData(1, "0,0,0,0,0,0,0,0,0,0,0,0,0,0", "14")]
    public void Fourteen_hits_walk_the_damage_stages_with_smoke_at_each_new_one_and_break_the_wall(int stages, string expectedStages, string expectedSmoke)
    {
        if (stages < _wall.brokenWalls.Count) _wall.brokenWalls.RemoveRange(stages, _wall.brokenWalls.Count - stages);
        var smoke = _wall.smokeExpParticle;
        var shown = new List<int>();
        var smokeAt = new List<int>();
        for (int hit = 1; hit <= 14; hit++)
        {
            Assert.True(_wall.GameObject.Alive());
            _wall.HitTheWall();
            shown.Add(_wall.brokenWalls.FindIndex(s => s.ActiveSelf));
            Assert.Single(_wall.brokenWalls, s => s.ActiveSelf);
            if (smoke.IsPlaying) smokeAt.Add(hit);
            smoke.Stop();
        }

        Assert.Equal(expectedStages, string.Join(",", shown));
        Assert.Equal(expectedSmoke, string.Join(",", smokeAt));
        Assert.True(_wall.health <= 0f);
        Assert.Equal(0f, _wall.sliderImage.FillAmount);
        _scene.Host.Step();
        Assert.False(_wall.GameObject.Alive());
        Assert.True(_gate.Enabled);
    }

    [Fact]
    public void The_break_opens_the_gate_hides_the_bar_and_throws_the_pieces_with_random_impulses_drawn_in_order()
    {
        for (int i = 0; i < 13; i++) _wall.HitTheWall();
        Assert.InRange(_wall.health, 7f, 7.2f);
        Assert.Equal(_wall.health / 100f, _wall.sliderImage.FillAmount);
        var pieces = _wall.brokenWall.Transform;
        var smoke = _wall.smokeExpParticle;
        var barHolder = _wall.sliderImage.Transform.Parent!.GameObject;
        var smokeAt = smoke.Transform.Position;
        _scene.Engine.Random.Reseed(42);

        _wall.HitTheWall();

        Assert.True(_gate.Enabled);
        Assert.False(_wall.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(barHolder.ActiveSelf);
        Assert.Null(smoke.Transform.Parent);
        Assert.Equal(smokeAt, smoke.Transform.Position);
        Assert.True(smoke.IsPlaying);
        Assert.Null(pieces.Parent);
        Assert.Equal(new Vector3(1.5f, 0f, 10f), pieces.Position);

        var draws = new GameRandom(42);
        Assert.True(pieces.ChildCount >= 4);
        foreach (var piece in pieces.Children)
        {
            float r1 = draws.Range(0.5f, 5f);
            float s1 = draws.Range(0, 2) == 0 ? -1f : 1f;
            float r2 = draws.Range(1f, 5f);
            float s2 = draws.Range(0, 2) == 0 ? -1f : 1f;
            float r3 = draws.Range(0.5f, 1f);
            var body = piece.GetComponent<Rigidbody>()!;
            Assert.Equal(new Vector3(s1 * r1, s2 * r2, -r3), body.Velocity);
            Assert.Equal(new Vector3(-r3, s2 * r2, -r3), body.AngularVelocity);
        }

        _scene.Host.Step();
        Assert.False(_wall.GameObject.Alive());
        Assert.True(pieces.GameObject.Alive());
        Assert.True(smoke.GameObject.Alive());
    }

    [Theory]
    [InlineData(100f, 4, 0)]
    [InlineData(150f, 4, 0)]
    [InlineData(75f, 4, 0)]
    [InlineData(74.9f, 4, 1)]
    [InlineData(49.999985f, 4, 2)]
    [InlineData(0.5f, 4, 3)]
    [InlineData(-0.5f, 4, 3)]
    [InlineData(60f, 1, 0)]
    [InlineData(99f, 100, 0)]
    [InlineData(0f, 100, 99)]
    public void The_stage_follows_the_truncated_health(float health, int stages, int expected) =>
        Assert.Equal(expected, ObstacleGateWall.StageIndex(health, stages));

    [Fact]
    public void A_wall_above_full_health_needs_more_hits_and_shows_a_full_bar_until_it_drops_below_100()
    {
        _wall.health = 110f;
        _wall.HitTheWall();
        Assert.Equal(1f, _wall.sliderImage.FillAmount);
        for (int i = 0; i < 14; i++) _wall.HitTheWall();
        Assert.True(_wall.health > 0f);
        Assert.True(_wall.GetComponent<BoxCollider>()!.Enabled);
        _wall.HitTheWall();
        Assert.False(_wall.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_first_touch_bounces_the_rig_and_costs_a_year_a_later_touch_shuts_the_gate_until_the_wall_breaks()
    {
        var rig = new GameObject("Rig");
        _gate.Enabled = true;
        using var starts = new EventCounter(GameEvent.OnBounceBackStart);
        using var ends = new EventCounter(GameEvent.OnBounceBackEnd);

        _wall.TouchTheObstacle(rig.Transform);
        Assert.Equal(1, starts.Count);
        Assert.Equal(-1, _scene.Data.upgradeVariables.Years);
        var number = Assert.Single(_scene.Find("NumberShown(Clone)"));
        Assert.Equal("-1 Year", number.GetComponent<WorldText>()!.Text);
        Assert.Equal(new Vector3(1.5f, 0f, 9.5f), number.Transform.Position);
        _scene.Host.RunSeconds(0.5f);
        Assert.Equal(-3f, rig.Transform.Position.Z, 4);
        Assert.Equal(1, ends.Count);
        Assert.True(_gate.Enabled);

        _wall.TouchTheObstacle(rig.Transform);
        Assert.Equal(1, starts.Count);
        Assert.Equal(-1, _scene.Data.upgradeVariables.Years);
        Assert.False(_gate.Enabled);

        for (int i = 0; i < 14; i++) _wall.HitTheWall();
        Assert.True(_gate.Enabled);
    }

    [Fact]
    public void Hits_on_a_broken_wall_change_nothing()
    {
        _wall.health = 0f;
        _wall.HitTheWall();
        Assert.Equal(0f, _wall.health);
        Assert.Equal(0, ActiveStage());
        Assert.Equal(1f, _wall.sliderImage.FillAmount);
    }
}
