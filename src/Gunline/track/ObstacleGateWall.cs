using System.Numerics;
using Gunline.Core;
using Gunline.Platform.Physics;
using Gunline.Platform.Rendering;
using Gunline.Platform.Scene;
using Gunline.Platform.Ui;

namespace Gunline.Track;

/// <summary>
/// A breakable wall with a health bar. Bullets wear it down through its damage stages until it
/// bursts into loose pieces and opens the gate it guards; the first touch bounces the rig, a
/// later touch while it stands shuts that gate, so pushing through does not earn the gate.
/// </summary>
public sealed class ObstacleGateWall : ObstacleAbstract
{
    /// <summary>100/14 in single precision: fourteen hits break a wall of full health.</summary>
    public const float DamagePerHit = 7.142857f;

    public float health = 100f;
    public Image sliderImage = null!;
    public List<GameObject> brokenWalls = new();
    public GameObject brokenWall = null!;
    public ParticleSystem smokeExpParticle = null!;
    public BoxCollider? gateCollider;
    public bool isTouchThePlayer;
    public int lastIndex;

    public void TouchTheObstacle(Transform bouncingObject)
    {
        if (!isTouchThePlayer)
        {
            BounceBack(bouncingObject);
            AddYear(-1);
            isTouchThePlayer = true;
            return;
        }
        if (health > 0f && gateCollider is not null) gateCollider.Enabled = false;
    }

    public void HitTheWall()
    {
        if (health <= 0f) return;
        health -= DamagePerHit;

        for (int i = 0; i < brokenWalls.Count; i++) brokenWalls[i].SetActive(false);
        int index = StageIndex(health, brokenWalls.Count);
        if (index != lastIndex)
        {
            smokeExpParticle.Play();
            lastIndex = index;
        }
        brokenWalls[index].SetActive(true);
        sliderImage.FillAmount = health / 100f;

        if (health <= 0f && index == brokenWalls.Count - 1) Break();
        else EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.WallHit);
    }

    /// <summary>The damage stage shown at <paramref name="health"/> with <paramref name="stageCount"/> stages (1 to 100).</summary>
    public static int StageIndex(float health, int stageCount)
    {
        int step = 100 / stageCount;
        int h = (int)health;
        int index = stageCount - 1 - h / step;
        return Math.Clamp(index, 0, stageCount - 1);
    }

    void Break()
    {
        EventManager.Broadcast(GameEvent.OnPlaySound, SoundKeys.WallBreak);
        if (gateCollider is not null) gateCollider.Enabled = true;
        var own = GetComponent<BoxCollider>();
        if (own is not null) own.Enabled = false;
        sliderImage.Transform.Parent?.GameObject.SetActive(false);

        smokeExpParticle.Transform.SetParent(null, worldPositionStays: true);
        smokeExpParticle.Play();
        CameraManager.Shake(Engine, CameraManager.WallBreakShake);

        var pieces = brokenWall.Transform;
        pieces.SetParent(null, worldPositionStays: true);
        var random = Engine.Random;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var body = pieces.GetChild(i).GameObject.AddComponent<Rigidbody>();
            float r1 = random.Range(0.5f, 5f);
            float s1 = random.Range(0, 2) == 0 ? -1f : 1f;
            float r2 = random.Range(1f, 5f);
            float s2 = random.Range(0, 2) == 0 ? -1f : 1f;
            float r3 = random.Range(0.5f, 1f);
            body.AddForce(new Vector3(s1 * r1, s2 * r2, -r3), ForceMode.Impulse);
            body.AngularVelocity = new Vector3(-r3, s2 * r2, -r3);
        }

        Destroy(GameObject);
    }
}
