using Gunline.Platform.Scene;

namespace Gunline.Presentation;

/// <summary>
/// Gives a pooled copy a lifetime: after each activation it goes back to its pool on the first
/// frame at which the frame times summed since then reach <see cref="_timeToDespawn"/>. Counted
/// here each frame rather than in a waiting routine, so effects cost no allocation.
/// </summary>
public sealed class DestroyAfterTime : Component
{
    public float _timeToDespawn = 1f;

    float _elapsed;
    bool _counting;
    long _activationFrame;

    protected internal override void OnEnable()
    {
        _elapsed = 0f;
        _counting = true;
        _activationFrame = Engine.Time.FrameCount;
        Tick();
    }

    protected internal override void OnDisable() => _counting = false;

    protected internal override void Update()
    {
        // The activation frame already had its check.
        if (_counting && Engine.Time.FrameCount != _activationFrame) Tick();
    }

    void Tick()
    {
        if (_elapsed < _timeToDespawn)
        {
            _elapsed += Engine.Time.FrameDeltaTime;
            return;
        }
        _counting = false;
        ObjectPool.ReturnObjectToPool(GameObject);
    }
}
