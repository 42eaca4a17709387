/*
 * Advances the rig along z in Update by one frame's step, as long as the game manager reports a
 * level started and not finished and no bounce is under way. The bounce flag is driven by two
 * broadcast events, which are listened to only while the component is enabled.
 */
using Gunline.Core;
using Gunline.Platform.Scene;

namespace Gunline.Rig;

/// <summary>Moves the rig's root along +z while the level runs, except during a bounce-back.</summary>
public sealed class GunsPackMovement : Component
{
    public bool _isBouncingBack;

    /// <summary>Distance of one frame; 0 without a data asset.</summary>
    public float speed
    {
        get
        {
            // Scaling by the frame time keeps the pace independent of frame rate: a set speed of 5
            // and a frame of 0.02 s give 0.1 units.
            var data = GameManager.Instance?.data;
            return data is null ? 0f : data.movementVariables.speed * Engine.Time.DeltaTime;
        }
    }

    protected internal override void OnEnable()
    {
        EventManager.AddHandler(GameEvent.OnBounceBackStart, OnBounceBackStart);
        EventManager.AddHandler(GameEvent.OnBounceBackEnd, OnBounceBackEnd);
    }

    protected internal override void OnDisable()
    {
        EventManager.RemoveHandler(GameEvent.OnBounceBackStart, OnBounceBackStart);
        EventManager.RemoveHandler(GameEvent.OnBounceBackEnd, OnBounceBackEnd);
    }

    protected internal override void Update() => Move();

    public void Move()
    {
        if (!CanMove()) return;
        var p = Transform.Position;
        p.Z += speed;
        Transform.Position = p;
    }

    public bool CanMove()
    {
        // Without a manager there is no level state to read, so the rig stands still.
        var manager = GameManager.Instance;
        if (manager is null) return false;
        return manager._isGameStarted && !manager._isGameFinished && !_isBouncingBack;
    }

    public void OnBounceBackStart() => _isBouncingBack = true;

    public void OnBounceBackEnd() => _isBouncingBack = false;
}
