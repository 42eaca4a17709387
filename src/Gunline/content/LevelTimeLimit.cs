using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Content;

/// <summary>
/// Ends a level that has run far longer than any level should: a finish that can never be
/// reached (a finish area scaled away, stands that never fall) would otherwise leave the player
/// on the road for ever. It raises <c>OnFinish</c> as the finish wall does, so the win panel
/// offers CONTINUE, and says so in one log line. The loader puts one beside the level's game state.
/// </summary>
public sealed class LevelTimeLimit : Component
{
    /// <summary>Seconds of play after the tap; the longest shipped level ends in about a minute.</summary>
    public const float Limit = 300f;

    float _played;
    bool _ended;

    protected internal override void Update()
    {
        var gm = GameManager.Instance;
        if (_ended || gm is null || !gm._isGameStarted || gm._isGameFinished) return;
        _played += Engine.Time.FrameDeltaTime;
        if (_played < Limit) return;
        _ended = true;
        Platform.Debug.Log($"level {gm.data?.UILevelCount} has not ended after {Limit:0} s of play; ending it");
        EventManager.Broadcast(GameEvent.OnFinish);
    }
}
