using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Track;

/// <summary>The wall that closes the finish area: the rig that clears every stand ends here.</summary>
public sealed class FinishWall : ObstacleAbstract
{
    public void TouchTheObstacle(Transform bouncingObject) => RunInto(this, bouncingObject);

    /// <summary>
    /// The end of the level, for a stand or the wall. The rig spans a whole row of stands and meets
    /// them in one step; only the first contact bounces it and raises OnFinish, or the level would
    /// end three times over and the rig jump three jumps at once.
    /// </summary>
    internal static void RunInto(ObstacleAbstract obstacle, Transform bouncingObject)
    {
        if (GameManager.Instance is { _isGameFinished: true }) return;
        obstacle.BounceBack(bouncingObject);
        EventManager.Broadcast(GameEvent.OnFinish);
    }
}
