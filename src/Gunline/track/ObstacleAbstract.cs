using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Scene;
using Gunline.Platform.Tween;
using Gunline.Presentation;

namespace Gunline.Track;

/// <summary>
/// Base of everything that punishes the rig: spikes, walls, stands, enemies and enemies' bullets.
/// A bounce throws the rig root back along the track between OnBounceBackStart and
/// OnBounceBackEnd; a year change goes through OnAddYear and floats its number at the obstacle.
/// </summary>
public abstract class ObstacleAbstract : Component
{
    public const float BounceDistance = 3f;
    public const float BounceJumpPower = 1.5f;
    public const float BounceDuration = 0.5f;
    public const string YearText = "Year";

    static readonly Action RaiseBounceBackEnd = static () => EventManager.Broadcast(GameEvent.OnBounceBackEnd);

    // Every caller passes small numbers; boxing them once keeps a year change from allocating the payload.
    static readonly object[] BoxedYears = BoxRange(-10, 10);

    public GameData data = null!;

    // The money setter keeps the total at 0 or above.
    internal virtual void LoseMoney(float amount) => data.TotalMoney -= amount;

    internal virtual void BounceBack(Transform bouncingObject)
    {
        EventManager.Broadcast(GameEvent.OnBounceBackStart);
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.KnockBack);
        CameraManager.Shake(Engine, CameraManager.KnockBackShake);
        var p = bouncingObject.Position;
        bouncingObject.DoJump(new Vector3(p.X, p.Y, p.Z - BounceDistance), BounceJumpPower, 1, BounceDuration)
            .SetEase(Ease.OutBounce)
            .OnComplete(RaiseBounceBackEnd);
    }

    internal virtual void AddYear(int addedYear)
    {
        EventManager.Broadcast(GameEvent.OnAddYear, Box(addedYear));
        ShowTMP(addedYear);
    }

    internal void ShowTMP(int addedYear)
    {
        var template = Engine.Templates.Load(NumberShown.TemplateKey);
        if (template is null) return;
        var p = Transform.Position;
        var copy = Instantiate(template, new Vector3(p.X, p.Y, p.Z - 0.5f), Quaternion.Identity);
        copy.GetComponent<NumberShown>()?.SetVisualProperties(addedYear, YearText);
    }

    static object Box(int value) => value >= -10 && value <= 10 ? BoxedYears[value + 10] : value;

    static object[] BoxRange(int min, int max)
    {
        var boxes = new object[max - min + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = min + i;
        return boxes;
    }
}
