using System.Numerics;
using Gunline.Platform.Physics;
using Gunline.Platform.Scene;

namespace Gunline.Logistics;

/// <summary>
/// Owns a row of bullet gates: fills them in list order with the loader's gate bullets and
/// switches the whole row off when the rig takes one of them.
/// </summary>
public sealed class BulletsGateController : Component
{
    public const string GateBulletKey = "PRE_GateBullet";
    /// <summary>A quarter turn about z: the gate bullet lies across the track.</summary>
    public static readonly Quaternion SpawnRotation = new(0f, 0f, -0.7071068f, 0.7071068f);

    public List<GateBullet> BulletGates = new();
    public Transform BulletSpawnPoint = null!;

    /// <summary>The loader's load motion has ended; the loader itself is not needed.</summary>
    public void SendBulletToSelectedGate(BulletLoader loader)
    {
        var gate = SelectAvailableGate();
        if (gate is null) return;
        var template = Engine.Templates.Load(GateBulletKey);
        if (template is null) return;
        var at = BulletSpawnPoint is null ? Transform.Position : BulletSpawnPoint.Position;
        var bullet = Instantiate(template, at, SpawnRotation);
        gate.LoadBullet(ref bullet);
    }

    /// <summary>The first gate of the row, in list order, with room left; null when all are full.</summary>
    public GateBullet? SelectAvailableGate()
    {
        for (int i = 0; i < BulletGates.Count; i++)
        {
            var gate = BulletGates[i];
            if (gate.Alive() && !gate.IsFull) return gate;
        }
        return null;
    }

    public void MakePassiveAllGates()
    {
        for (int i = 0; i < BulletGates.Count; i++)
        {
            var coll = BulletGates[i]?.GetComponent<Collider>();
            if (coll is not null) coll.Enabled = false;
        }
    }

    /// <summary>Shown amounts of the day, month and year gates, the first three of the row.</summary>
    public void SetValues(int day, int month, int year)
    {
        Span<int> values = stackalloc int[] { day, month, year };
        for (int i = 0; i < values.Length && i < BulletGates.Count; i++) BulletGates[i]?.SetGateValues(values[i]);
    }
}
