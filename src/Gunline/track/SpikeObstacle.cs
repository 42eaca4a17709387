using Gunline.Platform.Animation;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Track;

/// <summary>A spike trap: bounces the rig and costs a year once, then lies inert with its collider off.</summary>
public sealed class SpikeObstacle : ObstacleAbstract
{
    public const string ObsTrigger = "Obs";

    public void TouchTheObstacle(Transform bouncingObject)
    {
        BounceBack(bouncingObject);
        var coll = GetComponent<Collider>();
        if (coll is not null) coll.Enabled = false;
        AddYear(-1);
        GetComponent<Animator>()?.SetTrigger(ObsTrigger);
    }
}
