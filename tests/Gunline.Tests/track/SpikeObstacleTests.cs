/*
 * Checks a spike touch in two stages: effects already in place when TouchTheObstacle returns, then
 * the bounce, which advances only as the host runs frames.
 */
using System.Numerics;
using Gunline.Content;
using Gunline.Core;
using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;
using Gunline.Track;

namespace Gunline.Tests.Track;

/// <summary>
/// Event handlers are static, so tests in this collection must not run in parallel.
/// </summary>
[Collection("GameStatics")]
public sealed class SpikeObstacleTests : IDisposable
{
    readonly TrackScene _scene = TrackScene.Create();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_touched_spike_bounces_the_rig_costs_a_year_with_a_floating_number_and_goes_inert()
    {
        var spike = _scene.Spawn<SpikeObstacle>(TrackContent.SpikeKey, new Vector3(-1.5f, 0f, 12f));
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(0f, 0f, 11f);
        // Subscribed before the touch, because the start event is raised during that call.
        using var starts = new EventCounter(GameEvent.OnBounceBackStart);
        using var ends = new EventCounter(GameEvent.OnBounceBackEnd);

        spike.TouchTheObstacle(rig.Transform);

        Assert.Equal(1, starts.Count);
        Assert.False(spike.GetComponent<Collider>()!.Enabled);
        Assert.Equal(-1, _scene.Data.upgradeVariables.Years);
        Assert.Equal(1, _scene.Engine.Log.Count("yil ekledim"));
        Assert.Equal(1, spike.GetComponent<Animator>()!.TriggerCount(SpikeObstacle.ObsTrigger));
        var number = Assert.Single(_scene.Find("NumberShown(Clone)"));
        Assert.Equal("-1 Year", number.GetComponent<WorldText>()!.Text);
        // Half a unit nearer the rig than the spike: 12 - 0.5 = 11.5.
        Assert.Equal(new Vector3(-1.5f, 0f, 11.5f), number.Transform.Position);

        // At 0.25 s the bounce is still under way; by 0.5 s it has ended 3 units back, 11 - 3 = 8.
        _scene.Host.RunSeconds(0.25f);
        Assert.Equal(0, ends.Count);
        Assert.True(rig.Transform.Position.Z < 11f);
        _scene.Host.RunSeconds(0.25f);
        Assert.Equal(1, ends.Count);
        Assert.Equal(new Vector3(0f, 0f, 8f), rig.Transform.Position);
    }
}
